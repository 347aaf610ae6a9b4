/*
 * Builds the still scenery of one battle map from its level data and chooses its variety by
 * hashing positions. BuildGeometry is the way in: it lays the ground, scatters decoration round
 * the field, then adds a wall object per wall box and an object per prop. Each builder makes its
 * object through Place, gives it a box collider if it should block, and fills a Model with simple
 * parts placed relative to that object. Nothing is kept between calls, and each tint, tilt and
 * choice comes from Hash or Next, so equal level data gives equal scenery.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;

namespace Fireline.Game.Content.Levels;

/// <summary>
/// Turns a level into scene objects: ground, walls and props with their static colliders and low-poly models.
/// Soldiers, zombies and the player are not placed here; the battle spawns them from the same data.
/// Positions are local to the parent, which is the world when the parent sits at the origin unrotated.
/// </summary>
public static class LevelBuilder
{

    /// <summary>
    /// Ground beyond the grid on every side, so that the battle camera never sees the void: its view reaches 85 units
    /// ahead of the soldier, and on an ultra-wide window about 130 to either side at that distance.
    /// </summary>
    public const float GroundMargin = 140f;

    /// <summary>
    /// The slab is lowered by half of this in BuildGround, so its top lies at height 0 of the
    /// parent, where props and outskirts stand.
    /// </summary>
    const float GroundThickness = 0.5f;

    /// <summary>
    /// Only adds objects under the parent and removes none, so a second call on the same parent
    /// would lay a second map over the first. The null checks run first, so a null argument leaves
    /// the scene untouched.
    /// </summary>
    public static void BuildGeometry(Scene scene, LevelData level, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(parent);
        BuildGround(scene, level, parent);
        BuildOutskirts(scene, level, parent);
        for (int i = 0; i < level.Walls.Length; i++) BuildWall(scene, level, level.Walls[i], i, parent);
        foreach (var prop in level.Props) BuildProp(scene, level, prop, parent);
    }

    // ---- ground ----

    static void BuildGround(Scene scene, LevelData level, SceneObject parent)
    {
        var s = level.Settings;
        var o = Place(scene, Tags.Ground, Tags.Ground, parent, new Vector3(0, -GroundThickness / 2f, 0));
        // Field plus margin on both sides: a level 60 wide gives 60 + 2 * 140 = 340. The one
        // collider has this full size, so the margin is solid ground too.
        var full = new Vector3(level.Width + 2 * GroundMargin, GroundThickness, level.Depth + 2 * GroundMargin);
        o.AddComponent(new BoxCollider { Size = full });
        var model = o.AddComponent<Model>();
        model.Add("field", PartShape.Box, new Vector3(level.Width, GroundThickness, level.Depth), s.Ground, Vector3.Zero);
        // The margin sits a little lower and darker: it frames the playing field and cannot z-fight with it.
        model.Add("margin", PartShape.Box, full, s.Ground.Scale(0.74f), new Vector3(0, -0.03f, 0));

        // Patches of lighter and darker ground break up the flat field when seen from above.
        float cell = level.CellSize;
        // The grid is taken in squares of 5 by 5 cells with at most one patch each, which spreads
        // the patches evenly without a list of places already used.
        const int Block = 5;
        for (int r = 0; r < level.Rows; r += Block)
        {
            for (int c = 0; c < level.Columns; c += Block)
            {
                uint h = Hash(c, r, 11);
                // The two lowest bits are both zero for about one hash in four, and that square
                // stays bare.
                if ((h & 3) == 0) continue;
                // Other bits of the same hash pick a cell 0 to 4 steps into the square. The shift
                // comes before the cast, so the int can't be negative and neither can the
                // remainder.
                int pc = c + (int)(h >> 4) % Block, pr = r + (int)(h >> 8) % Block;
                // When the grid isn't a multiple of 5, the last squares hang over its edge and the
                // picked cell may lie outside it; such a patch is dropped.
                if (pc >= level.Columns || pr >= level.Rows) continue;
                // Each side is 1.5, 2.1, 2.7 or 3.3 cells long, chosen by two bits for each
                // direction.
                float w = cell * (1.5f + (h >> 12) % 4 * 0.6f), d = cell * (1.5f + (h >> 16) % 4 * 0.6f);
                var centre = level.CellCenter(pc, pr);
                // A patch may reach no farther than the nearer edge of the field, or it would hang
                // over the lower margin. In a level 40 wide with the centre at X = 19, the width
                // is cut to (20 - 19) * 2 = 2.
                w = MathF.Min(w, (level.Width / 2f - MathF.Abs(centre.X)) * 2f);
                d = MathF.Min(d, (level.Depth / 2f - MathF.Abs(centre.Z)) * 2f);
                var tone = s.Ground.Scale((h & 0x100000) != 0 ? 1.05f : 0.94f);
                // Centred on the slab's top face, so half of the 0.04 height shows: the patch
                // rises 0.02 above the field and doesn't flicker against it.
                model.Add($"patch{pr}_{pc}", PartShape.Box, new Vector3(w, 0.04f, d), tone, new Vector3(centre.X, GroundThickness / 2f, centre.Z));
            }
        }
    }

    /// <summary>
    /// Rocks, trees and grass scattered beyond the outer walls, where the camera looks past them. They are
    /// decoration without colliders, chosen after the props the map itself uses, so a forest is ringed by trees.
    /// </summary>
    static void BuildOutskirts(Scene scene, LevelData level, SceneObject parent)
    {
        var s = level.Settings;
        float cell = level.CellSize;
        int trees = level.Props.Count(p => p.Kind == PropKind.Tree);
        // The weights are shares of a draw. With 10 trees on the map and walls not of rock they
        // are 4, 2 and 2, so half the scatter is trees; a map without trees gets none out here
        // either.
        int treeWeight = trees > 8 ? 4 : trees > 0 ? 1 : 0;
        int rockWeight = s.WallStyle == WallStyle.Rock ? 4 : 2;
        const int GrassWeight = 2;
        var model = Place(scene, "Outskirts", "", parent, Vector3.Zero).AddComponent<Model>();
        // Places are tried on a lattice of 6 units from 28 units beyond the field on every side;
        // Clear is the strip kept free next to the field.
        const float Spacing = 6f, Reach = 28f, Clear = 2f;
        float hx = level.Width / 2f, hz = level.Depth / 2f;
        int n = 0;
        for (float z = -hz - Reach; z <= hz + Reach; z += Spacing)
        {
            for (float x = -hx - Reach; x <= hx + Reach; x += Spacing)
            {
                uint h = Hash(x, z, 29);
                // Keeps about 35 of every 100 lattice places, so the scatter has gaps.
                if (h % 100 >= 35) continue;
                // Moves the place by -2.0 to +1.9 units each way to hide the lattice. Neighbours 6
                // apart still stay at least 2.1 apart.
                var at = new Vector3(x + ((h >> 8) % 40 / 10f - 2f), 0, z + ((h >> 14) % 40 / 10f - 2f));
                // Tested after the shift, since the shift could carry a place inwards. Both axes
                // must be inside for a skip: a place beside the field is within its range on one
                // axis only and is kept.
                if (MathF.Abs(at.X) < hx + Clear && MathF.Abs(at.Z) < hz + Clear) continue;
                // The divisor is cast to uint so that the remainder is taken unsigned; the result
                // runs from 0 to the sum of the weights less one, and the branches below split
                // that range in order.
                int pick = (int)((h >> 20) % (uint)(treeWeight + rockWeight + GrassWeight));
                // All the scatter shares one model, so the running number keeps the part names of
                // one tree or rock apart from the next.
                string prefix = $"o{n++}";
                if (pick < treeWeight) AddTreeParts(model, prefix, at, 0.25f * cell * 0.9f, cell, s.Foliage, h);
                else if (pick < treeWeight + rockWeight)
                    AddRockParts(model, prefix, at, new Vector3(cell, 1.3f, cell) * (0.6f + (h >> 4) % 8 / 10f), s.Rock, h);
                else AddGrassParts(model, prefix, at, new Vector3(0.6f * cell, 0.5f, 0.6f * cell), s.Foliage, h);
            }
        }
    }

    // ---- walls ----

    static void BuildWall(Scene scene, LevelData level, WallBox box, int index, SceneObject parent)
    {
        var s = level.Settings;
        float cell = level.CellSize;
        // The object stands at the centre of the box, so in the parts below half is the top of the
        // wall and -half its foot.
        var o = Place(scene, $"Wall {index}", Tags.Wall, parent, box.Center);
        // Just the plain box blocks. Caps, pillars and boulders that stick out of it are for show,
        // and changing them doesn't change where anyone can walk or shoot.
        o.AddComponent(new BoxCollider { Size = box.Size });
        var model = o.AddComponent<Model>();
        uint h = Hash(box.Center.X, box.Center.Z, 3);
        float half = box.Size.Y / 2f;
        // A brightness of 0.92 to 1.04, fixed by the wall's place, so that neighbouring walls
        // don't merge into one surface.
        var body = s.Wall.Scale(0.92f + (h % 13) / 100f);
        var trim = s.Trim;

        model.Add("body", PartShape.Box, box.Size, body, Vector3.Zero);
        if (s.WallStyle == WallStyle.Rock)
        {
            AddRockFace(model, level, box, h);
            return;
        }
        model.Add("plinth", PartShape.Box, box.Size + new Vector3(0.12f, 0, 0.12f) with { Y = 0.4f }, trim.Scale(0.85f), new Vector3(0, -half + 0.2f, 0));

        float sx = box.Size.X, sz = box.Size.Z;
        // Wider than one cell in both directions. With cells of 2 units, a 6 by 4 box is a block,
        // while a 12 by 2 box is a run of wall and goes on to the cap and pillars.
        bool block = sx > cell * 1.5f && sz > cell * 1.5f;
        if (block)
        {
            // A block of wall cells reads as a building from above: a parapet, a roof and some clutter on it.
            model.Add("parapet", PartShape.Box, new Vector3(sx + 0.16f, 0.24f, sz + 0.16f), trim, new Vector3(0, half + 0.12f, 0));
            // The roof is 0.35 in from each wall face and its top is at half + 0.27, just over the
            // parapet's half + 0.24; at equal heights the two faces would flicker.
            model.Add("roof", PartShape.Box, new Vector3(sx - 0.7f, 0.26f, sz - 0.7f), body.Scale(0.78f), new Vector3(0, half + 0.14f, 0));
            // Moves the corner posts in from the block's corners by 0.3 of a cell, but by no more
            // than 0.6 units.
            float inset = MathF.Min(cell * 0.3f, 0.6f);
            int k = 0;
            foreach (var (cx, cz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
                model.Add($"corner{k++}", PartShape.Box, new Vector3(0.9f, box.Size.Y + 0.5f, 0.9f), trim.Scale(0.9f),
                    new Vector3(cx * (sx / 2f - inset), 0.25f, cz * (sz / 2f - inset)));
            if (sx >= 3 * cell && sz >= 3 * cell)
            {
                var vent = new Vector3(((h >> 4) % 5 - 2) * 0.15f * sx, half + 0.55f, ((h >> 8) % 5 - 2) * 0.15f * sz);
                model.Add("vent", PartShape.Box, new Vector3(1.2f, 0.6f, 1.0f), trim.Scale(1.15f), vent);
                if ((h & 0x1000) != 0)
                    model.Add("tank", PartShape.Cylinder, new Vector3(1.1f, 0.7f, 1.1f), body.Scale(0.65f), new Vector3(-vent.X * 0.8f, half + 0.6f, -vent.Z * 0.8f));
            }
            return;
        }

        model.Add("cap", PartShape.Box, new Vector3(sx + 0.16f, 0.22f, sz + 0.16f), trim, new Vector3(0, half + 0.11f, 0));
        bool alongX = sx >= sz;
        float length = alongX ? sx : sz, thick = alongX ? sz : sx;
        // A stub, such as a single cell, is too short for a pillar at each end and keeps only its
        // cap.
        if (length < thick * 1.5f) return;

        // Pillars at both ends and about every four cells between them.
        int gaps = Math.Max(1, (int)MathF.Round(length / (4 * cell)));
        // The end pillars are centred half a thickness in from the ends. For length 24 and
        // thickness 2 they stand at -11 and +11, with steps of 22 / 3 between.
        float first = -length / 2f + thick / 2f, step = (length - thick) / gaps;
        // The 0.4 of extra height goes with the 0.2 lift below: the pillar's foot stays level with
        // the wall's and its top stands 0.4 above it. Change both together.
        var pillar = new Vector3(thick + 0.3f, box.Size.Y + 0.4f, thick + 0.3f);
        for (int i = 0; i <= gaps; i++)
        {
            float t = first + i * step;
            var at = alongX ? new Vector3(t, 0.2f, 0) : new Vector3(0, 0.2f, t);
            model.Add($"pillar{i}", PartShape.Box, pillar, trim.Scale(i == 0 || i == gaps ? 0.95f : 1.08f), at);
            model.Add($"pillarcap{i}", PartShape.Box, pillar + new Vector3(0.14f, 0, 0.14f) with { Y = 0.16f }, trim.Scale(0.8f), at with { Y = half + 0.48f });
        }
    }

    /// <summary>A darker band of strata and a broken crest of boulders, so a box reads as a rock outcrop.</summary>
    static void AddRockFace(Model model, LevelData level, WallBox box, uint h)
    {
        var s = level.Settings;
        float cell = level.CellSize;
        float sx = box.Size.X, sz = box.Size.Z, half = box.Size.Y / 2f;
        model.Add("strata", PartShape.Box, new Vector3(sx + 0.1f, 0.45f, sz + 0.1f), s.Trim, new Vector3(0, -0.35f, 0));
        model.Add("crest", PartShape.Box, new Vector3(sx - 0.3f, 0.3f, sz - 0.3f), s.Wall.Scale(1.08f), new Vector3(0, half + 0.1f, 0));
        // About 0.6 boulders per cell of area: 10 cells give 6, one cell is raised to 2, and 40
        // cells are held at 18.
        int count = Math.Clamp((int)MathF.Round(sx * sz / (cell * cell) * 0.6f), 2, 18);
        uint v = h;
        for (int i = 0; i < count; i++)
        {
            // Each boulder takes two draws: the first gives its place, the second its size, tone
            // and turn. Another draw put in here would rearrange every later boulder.
            v = Next(v);
            // The low and high 16 bits each become a number from -0.5 to 0.5, a share of the
            // wall's width and depth.
            float u = (v & 0xFFFF) / 65535f - 0.5f, w = (v >> 16) / 65535f - 0.5f;
            v = Next(v);
            // Between 0.55 and 1.045 cells, but never wider than the wall's narrow side.
            float size = MathF.Min(cell * (0.55f + v % 100 / 200f), MathF.Min(sx, sz));
            // Before its tilt, the boulder sinks 0.18 of its size into the wall and rises 0.42
            // above it, so no gap shows beneath. At the edge it can overhang by a fifth of its
            // size.
            var at = new Vector3(u * (sx - size * 0.6f), half + size * 0.12f, w * (sz - size * 0.6f));
            var tone = Rgba.Lerp(s.Wall, s.Rock, (v >> 8) % 100 / 100f).Scale(0.9f + (v >> 20) % 20 / 100f);
            model.Add($"boulder{i}", PartShape.Box, new Vector3(size, size * 0.6f, size * 0.85f), tone, at)
                .Rotation = Rotations.FromEuler((v >> 4) % 20 - 10f, (v >> 12) % 90, (v >> 24) % 20 - 10f);
        }
    }

    // ---- props ----

    static void BuildProp(Scene scene, LevelData level, PropSpawn prop, SceneObject parent)
    {
        // The kind is part of the salt, so two props of different kinds at one place don't draw
        // the same number.
        uint h = Hash(prop.Position.X, prop.Position.Z, (int)prop.Kind + 5);
        switch (prop.Kind)
        {
            case PropKind.Crate: BuildCrate(scene, level, prop, parent, h); break;
            case PropKind.Barrel: BuildBarrel(scene, level, prop, parent, h); break;
            case PropKind.Sandbags: BuildSandbags(scene, level, prop, parent, h); break;
            case PropKind.Rock: BuildRock(scene, level, prop, parent, h); break;
            case PropKind.Tree: BuildTree(scene, level, prop, parent, h); break;
            case PropKind.Grass: BuildGrass(scene, level, prop, parent, h); break;
            case PropKind.Water: BuildWater(scene, level, prop, parent); break;
        }
    }

    /// <summary>A solid prop: an object at the centre of its box, tagged as a wall so that bullets stop at it.</summary>
    static Model Solid(Scene scene, string name, PropSpawn prop, SceneObject parent)
    {
        // A prop's position is its foot, so the object is raised by half the height. Builders that
        // use this model must count from the centre: the foot is at -half.
        var o = Place(scene, name, Tags.Wall, parent, prop.Position + new Vector3(0, prop.Size.Y / 2f, 0));
        o.AddComponent(new BoxCollider { Size = prop.Size });
        return o.AddComponent<Model>();
    }

    static void BuildCrate(Scene scene, LevelData level, PropSpawn prop, SceneObject parent, uint h)
    {
        var model = Solid(scene, "Crate", prop, parent);
        var wood = level.Settings.Prop.Scale(0.9f + (h % 9) / 50f);
        var s = prop.Size;
        float half = s.Y / 2f;
        model.Add("box", PartShape.Box, s, wood, Vector3.Zero);
        model.Add("bandTop", PartShape.Box, new Vector3(s.X + 0.05f, 0.14f, s.Z + 0.05f), wood.Scale(0.7f), new Vector3(0, half - 0.12f, 0));
        model.Add("bandLow", PartShape.Box, new Vector3(s.X + 0.05f, 0.14f, s.Z + 0.05f), wood.Scale(0.7f), new Vector3(0, -half + 0.12f, 0));
        // Laid across the lid's diagonal: 1.2 times the side is shorter than the 1.41 of a
        // square's diagonal, so the ends stay on the lid.
        model.Add("plank", PartShape.Box, new Vector3(s.X * 1.2f, 0.06f, 0.16f), wood.Scale(0.75f), new Vector3(0, half + 0.03f, 0))
            .Rotation = Rotations.Yaw(45f);
        // Two bits both zero: about one crate in four carries a smaller one. The collider keeps to
        // the prop's size, so the upper crate doesn't block.
        if ((h & 0x30) == 0)
        {
            var small = model.Add("stacked", PartShape.Box, s * new Vector3(0.6f, 0.55f, 0.6f), wood.Scale(1.08f), new Vector3(0.1f, half + s.Y * 0.275f, -0.05f));
            small.Rotation = Rotations.Yaw(15f + (h >> 8) % 40);
        }
        model.ShadowRadius = s.X * 0.6f;
    }

    static void BuildBarrel(Scene scene, LevelData level, PropSpawn prop, SceneObject parent, uint h)
    {
        var model = Solid(scene, "Barrel", prop, parent);
        var paint = Rgba.Lerp(level.Settings.Prop, (h & 1) == 0 ? new Rgba(0xA8, 0x3A, 0x2A) : new Rgba(0x4E, 0x62, 0x44), 0.7f);
        var s = prop.Size;
        float half = s.Y / 2f;
        // Width is used for both directions to keep the drum round; the prop's depth counts only
        // in the collider.
        model.Add("drum", PartShape.Cylinder, new Vector3(s.X, s.Y, s.X), paint, Vector3.Zero);
        model.Add("ringTop", PartShape.Cylinder, new Vector3(s.X + 0.06f, 0.08f, s.X + 0.06f), paint.Scale(0.6f), new Vector3(0, half * 0.55f, 0));
        model.Add("ringLow", PartShape.Cylinder, new Vector3(s.X + 0.06f, 0.08f, s.X + 0.06f), paint.Scale(0.6f), new Vector3(0, -half * 0.55f, 0));
        model.Add("lid", PartShape.Cylinder, new Vector3(s.X * 0.82f, 0.04f, s.X * 0.82f), paint.Scale(1.2f), new Vector3(0, half + 0.02f, 0));
        if (level.Settings.Light == LevelLight.Night)
        {
            // At night the drums burn: the battle's lighting puts a lamp over each.
            model.Add("fire", PartShape.Sphere, new Vector3(s.X * 0.75f, 0.5f, s.X * 0.75f), new Rgba(0xFF, 0x7A, 0x22), new Vector3(0, half + 0.2f, 0));
            // The core is narrower than the flame but taller and set higher, so its bright tip
            // shows above it.
            model.Add("fireCore", PartShape.Sphere, new Vector3(s.X * 0.4f, 0.55f, s.X * 0.4f), new Rgba(0xFF, 0xE0, 0x70), new Vector3(0, half + 0.3f, 0));
        }
        model.ShadowRadius = s.X * 0.6f;
    }

    static void BuildSandbags(Scene scene, LevelData level, PropSpawn prop, SceneObject parent, uint h)
    {
        var model = Solid(scene, "Sandbags", prop, parent);
        var cloth = Rgba.Lerp(level.Settings.Prop, new Rgba(0xC9, 0xB5, 0x84), 0.65f);
        var s = prop.Size;
        bool alongX = s.X >= s.Z;
        float length = alongX ? s.X : s.Z, thick = alongX ? s.Z : s.X;
        const int Layers = 3;
        float layer = s.Y / Layers;
        // Bags are about one unit long and stretched to fill the length exactly: 4.4 units give 4
        // bags of 1.1.
        int count = Math.Max(1, (int)MathF.Round(length / 1.0f));
        float bag = length / count;
        for (int y = 0; y < Layers; y++)
        {
            // Staggered courses, the top one a little narrower, as sandbags are stacked.
            float shift = (y % 2) * bag / 2f;
            // The middle course has one bag fewer and starts half a bag in, to cover the joints.
            // With 4 bags of length 1, the centres are -1.5 to 1.5 below and -1 to 1 above.
            int n = y % 2 == 0 ? count : Math.Max(1, count - 1);
            float w = thick * (1f - 0.08f * y);
            for (int i = 0; i < n; i++)
            {
                float t = -length / 2f + bag / 2f + shift + i * bag;
                // Three hash bits, starting at a different bit from bag to bag, give a brightness
                // of 0.9 to 1.075. The remainder keeps the shift below 24, well inside the 32
                // bits.
                var tone = cloth.Scale(0.9f + ((h >> ((i + y * 3) % 24)) & 7) / 40f);
                var size = alongX ? new Vector3(bag * 0.94f, layer * 0.96f, w) : new Vector3(w, layer * 0.96f, bag * 0.94f);
                var at = alongX ? new Vector3(t, -s.Y / 2f + layer * (y + 0.5f), 0) : new Vector3(0, -s.Y / 2f + layer * (y + 0.5f), t);
                model.Add($"bag{y}_{i}", PartShape.Box, size, tone, at);
            }
        }
    }

    static void BuildRock(Scene scene, LevelData level, PropSpawn prop, SceneObject parent, uint h)
    {
        var model = Solid(scene, "Rock", prop, parent);
        // The model's origin is the centre of the prop, so the foot is passed as half the height
        // below it. The outskirts pass a point on the ground instead.
        AddRockParts(model, "", new Vector3(0, -prop.Size.Y / 2f, 0), prop.Size, level.Settings.Rock, h);
        model.ShadowRadius = prop.Size.X * 0.65f;
    }

    /// <summary>A boulder of three tilted boxes whose footprint is <paramref name="s"/>, standing on <paramref name="foot"/>.</summary>
    static void AddRockParts(Model model, string prefix, Vector3 foot, Vector3 s, Rgba stone, uint h)
    {
        var mid = foot + new Vector3(0, s.Y / 2f, 0);
        // At 0.8 of the height and lowered by 0.1, the mass rests exactly on the foot before it is
        // tilted; the tilt then sinks one edge a little.
        model.Add(prefix + "mass", PartShape.Box, s * new Vector3(0.85f, 0.8f, 0.8f), stone, mid + new Vector3(0, -s.Y * 0.1f, 0))
            .Rotation = Rotations.FromEuler(8f, h % 90, -6f);
        model.Add(prefix + "slab", PartShape.Box, s * new Vector3(0.6f, 0.55f, 0.7f), stone.Scale(1.1f), mid + new Vector3(s.X * 0.12f, s.Y * 0.2f, -s.Z * 0.08f))
            .Rotation = Rotations.FromEuler(-12f, (h >> 8) % 90 + 20f, 10f);
        model.Add(prefix + "chip", PartShape.Box, s * new Vector3(0.35f, 0.3f, 0.35f), stone.Scale(0.85f), mid + new Vector3(-s.X * 0.4f, -s.Y * 0.35f, s.Z * 0.3f))
            .Rotation = Rotations.FromEuler(15f, (h >> 16) % 90, 5f);
    }

    static void BuildTree(Scene scene, LevelData level, PropSpawn prop, SceneObject parent, uint h)
    {
        var o = Place(scene, "Tree", Tags.Wall, parent, prop.Position);
        // Unlike the solid props, a tree's object stands at its foot, so the collider is raised by
        // half its height. It covers the prop's size only, and the crown isn't solid.
        o.AddComponent(new BoxCollider { Size = prop.Size, Center = new Vector3(0, prop.Size.Y / 2f, 0) });
        var model = o.AddComponent<Model>();
        float crown = AddTreeParts(model, "", Vector3.Zero, prop.Size.X * 0.9f, level.CellSize, level.Settings.Foliage, h);
        model.ShadowRadius = crown * 0.5f;
    }

    /// <summary>A trunk and a crown, a conifer or a broadleaf as the hash falls; returns the crown's width.</summary>
    static float AddTreeParts(Model model, string prefix, Vector3 foot, float trunk, float cell, Rgba foliage, uint h)
    {
        // From 0.85 to 1.15, which makes trunks 1.87 to 2.53 units high and scales the crown with
        // them.
        float scale = 0.85f + (h % 7) / 20f;
        var leaf = foliage.Scale(0.88f + ((h >> 4) % 7) / 25f);
        var bark = new Rgba(0x6A, 0x4A, 0x30);
        float trunkHeight = 2.2f * scale;
        model.Add(prefix + "trunk", PartShape.Cylinder, new Vector3(trunk, trunkHeight, trunk), bark, foot + new Vector3(0, trunkHeight / 2f, 0));
        float crown = cell * 1.25f * scale;
        if ((h & 0x100) == 0)
        {
            // A conifer: stacked tiers narrowing upward, each turned a little.
            for (int i = 0; i < 3; i++)
            {
                float w = crown * (1f - i * 0.28f);
                // Tiers are 0.9 high but only 0.8 apart, both times the scale, so they overlap and
                // leave no gaps.
                model.Add($"{prefix}tier{i}", PartShape.Box, new Vector3(w, 0.9f * scale, w), leaf.Scale(1f + i * 0.06f), foot + new Vector3(0, trunkHeight + 0.2f + i * 0.8f * scale, 0))
                    .Rotation = Rotations.Yaw(i * 30f + (h >> 12) % 45);
            }
        }
        else
        {
            model.Add(prefix + "crown", PartShape.Sphere, new Vector3(crown, crown, crown), leaf, foot + new Vector3(0, trunkHeight + crown * 0.35f, 0));
            model.Add(prefix + "crownSide", PartShape.Sphere, new Vector3(crown * 0.6f, crown * 0.6f, crown * 0.6f), leaf.Scale(1.1f),
                foot + new Vector3(crown * 0.32f, trunkHeight + crown * 0.55f, -crown * 0.18f));
        }
        return crown;
    }

    /// <summary>
    /// No collider and an empty tag: grass is decoration that blocks neither fighters nor bullets.
    /// </summary>
    static void BuildGrass(Scene scene, LevelData level, PropSpawn prop, SceneObject parent, uint h)
    {
        var o = Place(scene, "Grass", "", parent, prop.Position);
        AddGrassParts(o.AddComponent<Model>(), "", Vector3.Zero, prop.Size, level.Settings.Foliage, h);
    }

    static void AddGrassParts(Model model, string prefix, Vector3 foot, Vector3 s, Rgba foliage, uint h)
    {
        var leaf = foliage.Scale(1.12f);
        for (int i = 0; i < 4; i++)
        {
            // Each blade has its own quarter of the circle and turns 0 to 59 degrees within it, so
            // neighbours are at least 31 degrees apart.
            float angle = i * 90f + (h >> (i * 4)) % 60;
            float r = s.X * 0.25f;
            var at = foot + new Vector3(MathF.Sin(angle * Rotations.Deg2Rad) * r, s.Y * 0.4f, MathF.Cos(angle * Rotations.Deg2Rad) * r);
            model.Add($"{prefix}blade{i}", PartShape.Box, new Vector3(0.12f, s.Y * (0.7f + i * 0.1f), 0.3f), leaf.Scale(0.9f + i * 0.05f), at)
                .Rotation = Rotations.FromEuler(12f - i * 8f, angle, 10f);
        }
    }

    static void BuildWater(Scene scene, LevelData level, PropSpawn prop, SceneObject parent)
    {
        var o = Place(scene, "Water", "", parent, prop.Position);
        var model = o.AddComponent<Model>();
        var water = level.Settings.Water;
        // A rim 0.15 wide on every side. Its top is 0.03 above the prop's position, which at
        // ground level puts it over the 0.02 of the ground patches.
        model.Add("shore", PartShape.Box, new Vector3(prop.Size.X + 0.3f, 0.03f, prop.Size.Z + 0.3f), Rgba.Lerp(water, level.Settings.Ground, 0.5f).Scale(0.8f), new Vector3(0, 0.015f, 0));
        model.Add("surface", PartShape.Box, prop.Size, water, new Vector3(0, prop.Size.Y / 2f + 0.01f, 0));
    }

    // ---- helpers ----

    static SceneObject Place(Scene scene, string name, string tag, SceneObject parent, Vector3 localPosition)
    {
        var o = scene.Create(name, parent);
        o.Tag = tag;
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>A stable pseudo-random number from a place, so a map looks the same on every load.</summary>
    static uint Hash(float x, float z, int salt)
    {
        // Hashes the bits of the floats, so fractions count, but so does the sign of zero: 0 and
        // -0 give different numbers. The multiplications rely on uint overflow wrapping round.
        // Changing a constant or a caller's salt changes the look of existing maps.
        uint a = (uint)BitConverter.SingleToInt32Bits(x) * 0x9E3779B1u;
        uint b = (uint)BitConverter.SingleToInt32Bits(z) * 0x85EBCA77u;
        uint v = a ^ (b + 0x7F4A7C15u + (a << 6) + (a >> 2)) ^ (uint)salt * 0xC2B2AE3Du;
        v ^= v >> 15;
        v *= 0x2C1B3C6Du;
        v ^= v >> 12;
        return v;
    }

    /// <summary>
    /// Makes the next number of a series from the last one. It keeps no state, so the caller must
    /// store the result and pass it in again.
    /// </summary>
    static uint Next(uint v)
    {
        v = v * 1664525u + 1013904223u;
        v ^= v >> 16;
        v *= 0x7FEB352Du;
        return v ^ (v >> 15);
    }

    /// <summary>
    /// The cast picks the float overload; without it this method would call itself without end.
    /// </summary>
    static uint Hash(int c, int r, int salt) => Hash(c, (float)r, salt);
}
