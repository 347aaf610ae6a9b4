using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle.Effects;

/// <summary>
/// The effect templates of a battle: a wall's impact, a body's hit, a death and a zombie's rise, each a model whose
/// parts a <see cref="Burst"/> throws apart. Glowing parts (sparks, flashes) are light; dust and earth are lit matter.
/// </summary>
static class EffectTemplatesBuilder
{
    /// <summary>Copies at once of each capped effect.</summary>
    const int HitsAtOnce = 24, DeathsAtOnce = 10, RisesAtOnce = 8;

    /// <summary>Bodies lit by a hit at once, and the parts of the largest body a flash lights without growing.</summary>
    const int FlashesAtOnce = 32, FlashParts = 96;

    static readonly Rgba Hot = new(255, 225, 140);
    static readonly Rgba Ember = new(255, 150, 60);
    static readonly Rgba Dust = new(170, 160, 146, 120);
    static readonly Rgba Earth = new(96, 74, 52);

    internal static EffectTemplates CreateTemplates(Scene scene)
    {
        var effects = new EffectTemplates
        {
            SoldierHit = Capped(HitsAtOnce, pool => BodyHit("effhit_soldier", new Rgba(150, 32, 26, 190), pool)),
            ZombieHit = Capped(HitsAtOnce, pool => BodyHit("effhit_zombie", new Rgba(120, 165, 60, 190), pool)),
            SoldierDeath = Capped(DeathsAtOnce, pool => Death("effdeath_soldier", new Rgba(215, 205, 188, 120), Ember, glowingBits: true, pool)),
            ZombieDeath = Capped(DeathsAtOnce, pool => Death("effdeath_zombie", new Rgba(206, 210, 180, 120), new Rgba(110, 170, 40), glowingBits: false, pool)),
            Rise = Capped(RisesAtOnce, pool => Rise("effrise", pool)),
            Flashes = new HitFlashes(FlashesAtOnce, FlashParts),
        };
        effects.SoldierHit.Reserve(scene);
        effects.ZombieHit.Reserve(scene);
        effects.SoldierDeath.Reserve(scene);
        effects.ZombieDeath.Reserve(scene);
        effects.Rise.Reserve(scene);
        return effects;
    }

    static PooledEffect Capped(int most, Func<Func<PooledEffect>, Prefab> build)
    {
        PooledEffect? pool = null;
        pool = new PooledEffect(build(() => pool!), most);
        return pool;
    }

    /// <summary>
    /// Where a bullet meets a wall: a flash, six sparks fanning to one side and falling, and dust that swells and drifts
    /// up. All of it is gone within 0.45 s.
    /// </summary>
    internal static Prefab WallImpact() => Pooled("effbullet", root =>
    {
        var b = new Parts(root.AddComponent<Model>());
        b.Add(new ModelPart("glow", PartShape.Sphere, new Vector3(1.0f), Hot) { Glow = true }, Vector3.Zero, 0.09f, endScale: 1.8f, fadeFrom: 0.3f);
        for (int k = 0; k < 6; k++)
        {
            float yaw = 180f - 75f + k * 30f;
            float pitch = -20f - (k % 3) * 15f;
            var turn = Rotations.FromEuler(pitch, yaw, 0);
            var dir = Vector3.Transform(Vector3.UnitZ, turn);
            b.Add(new ModelPart($"spark{k}", PartShape.Box, new Vector3(0.12f, 0.12f, 0.8f + (k % 2) * 0.3f), k % 2 == 0 ? Hot : Ember)
            {
                Position = dir * 0.6f,
                Rotation = turn,
                Glow = true,
            }, dir * (13f + 2f * (k % 3)), 0.2f + 0.04f * (k % 3), endScale: 0.4f, gravity: 30f, fadeFrom: 0.5f);
        }
        for (int k = 0; k < 3; k++)
        {
            var side = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(180f - 50f + k * 50f));
            b.Add(new ModelPart($"dust{k}", PartShape.Sphere, new Vector3(0.9f, 0.7f, 0.9f), Dust) { Position = side * 0.3f, Glow = true },
                side * 2.2f + new Vector3(0, 1.4f, 0), 0.42f, endScale: 2.3f, drag: 3f, fadeFrom: 0.2f);
        }
        root.AddComponent(b.Finish(null));
    });

    /// <summary>
    /// Where a player bullet meets a body, turned to face back along the bullet: a small flash, four sparks thrown back
    /// toward the shooter and a puff in the body's colour.
    /// </summary>
    static Prefab BodyHit(string name, Rgba puff, Func<PooledEffect> pool) => Pooled(name, root =>
    {
        var b = new Parts(root.AddComponent<Model>());
        b.Add(new ModelPart("glow", PartShape.Sphere, new Vector3(0.8f), new Rgba(255, 240, 200, 230)) { Glow = true }, Vector3.Zero, 0.08f, endScale: 1.7f);
        for (int k = 0; k < 4; k++)
        {
            var turn = Rotations.FromEuler(-10f - 20f * (k % 2), -45f + k * 30f, 0);
            var dir = Vector3.Transform(Vector3.UnitZ, turn);
            b.Add(new ModelPart($"spark{k}", PartShape.Box, new Vector3(0.08f, 0.08f, 0.5f), k % 2 == 0 ? Hot : Ember)
            {
                Position = dir * 0.3f,
                Rotation = turn,
                Glow = true,
            }, dir * 10f, 0.15f + 0.03f * k, endScale: 0.5f, gravity: 25f, fadeFrom: 0.4f);
        }
        for (int k = 0; k < 2; k++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(-25f + 50f * k));
            b.Add(new ModelPart($"puff{k}", PartShape.Sphere, new Vector3(0.8f), puff) { Position = dir * 0.2f, Glow = true },
                dir * 2.4f + new Vector3(0, 0.8f, 0), 0.35f, endScale: 2.1f, drag: 4f, fadeFrom: 0.25f);
        }
        root.AddComponent(b.Finish(pool()));
    });

    /// <summary>
    /// At a dying opponent's feet: a bright flash about its body, a ring of dust running out over the ground, dust
    /// puffs thrown outward and bits flung up that fall back (embers for a soldier, clods for a zombie). Under 1 s.
    /// </summary>
    static Prefab Death(string name, Rgba dust, Rgba bits, bool glowingBits, Func<PooledEffect> pool) => Pooled(name, root =>
    {
        var b = new Parts(root.AddComponent<Model>());
        b.Add(new ModelPart("flash", PartShape.Sphere, new Vector3(2.2f, 2.8f, 2.2f), new Rgba(255, 232, 190, 190)) { Position = new Vector3(0, 1.3f, 0), Glow = true },
            Vector3.Zero, 0.18f, endScale: 1.5f);
        b.Add(new ModelPart("ring", PartShape.Cylinder, new Vector3(1.6f, 0.05f, 1.6f), dust) { Position = new Vector3(0, 0.06f, 0) },
            Vector3.Zero, 0.7f, endScale: 4f, fadeFrom: 0.2f);
        for (int k = 0; k < 8; k++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(k * 45f + 20f));
            float size = 0.9f + 0.25f * (k % 3);
            b.Add(new ModelPart($"dust{k}", PartShape.Sphere, new Vector3(size, 0.7f * size, size), dust) { Position = dir * 0.6f + new Vector3(0, 0.35f, 0), Glow = true },
                dir * (4f + k % 2) + new Vector3(0, 1.2f, 0), 0.8f + 0.05f * (k % 3), endScale: 2.4f, drag: 3f, fadeFrom: 0.15f);
        }
        for (int k = 0; k < 6; k++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(k * 60f));
            float size = glowingBits ? 0.14f : 0.26f;
            b.Add(new ModelPart($"bit{k}", PartShape.Box, new Vector3(size), bits)
            {
                Position = dir * 0.3f + new Vector3(0, 1.2f, 0),
                Rotation = Rotations.FromEuler(25f * k, 40f * k, 0),
                Glow = glowingBits,
            }, dir * (3f + k % 3) + new Vector3(0, 6f + k % 2 * 2f, 0), 0.7f + 0.05f * (k % 3), endScale: 0.6f, gravity: 22f, fadeFrom: 0.6f);
        }
        root.AddComponent(b.Finish(pool()));
    });

    /// <summary>
    /// At a grave as its zombie starts to rise: clods of earth thrown up and out, a cloud of dust that hangs about
    /// the grave for the first part of the emergence, and a dark ring of broken ground.
    /// </summary>
    static Prefab Rise(string name, Func<PooledEffect> pool) => Pooled(name, root =>
    {
        var b = new Parts(root.AddComponent<Model>());
        b.Add(new ModelPart("ring", PartShape.Cylinder, new Vector3(1.4f, 0.04f, 1.4f), new Rgba(44, 34, 24, 200)) { Position = new Vector3(0, 0.04f, 0) },
            Vector3.Zero, 3.2f, endScale: 2.0f, fadeFrom: 0.7f);
        for (int k = 0; k < 10; k++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(k * 36f + 10f));
            float size = 0.22f + 0.06f * (k % 3);
            b.Add(new ModelPart($"clod{k}", PartShape.Box, new Vector3(size), k % 2 == 0 ? Earth : Earth.Scale(0.75f))
            {
                Position = dir * 0.3f + new Vector3(0, 0.15f, 0),
                Rotation = Rotations.FromEuler(30f * k, 50f * k, 0),
            }, dir * (1.8f + 0.5f * (k % 3)) + new Vector3(0, 6f + 0.8f * (k % 4), 0), 1.0f + 0.06f * (k % 4), endScale: 0.7f, gravity: 20f, fadeFrom: 0.75f);
        }
        for (int k = 0; k < 6; k++)
        {
            var dir = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(k * 60f));
            float size = 0.9f + 0.3f * (k % 3);
            b.Add(new ModelPart($"dust{k}", PartShape.Sphere, new Vector3(size, 0.8f * size, size), new Rgba(168, 146, 118, 110)) { Position = dir * 0.5f + new Vector3(0, 0.3f, 0), Glow = true },
                dir * 1.6f + new Vector3(0, 1.3f, 0), 2.0f + 0.15f * (k % 3), endScale: 3f, drag: 1.2f, fadeFrom: 0.25f);
        }
        root.AddComponent(b.Finish(pool()));
    });

    /// <summary>Effects come and go by the dozen: their copies are recycled.</summary>
    static Prefab Pooled(string name, Action<SceneObject> build) => new(name, build) { Poolable = true };

    /// <summary>A burst's parts as they are added, with how each moves.</summary>
    sealed class Parts(Model model)
    {
        readonly List<BurstPiece> pieces = [];

        public void Add(ModelPart part, Vector3 velocity, float lifetime, float endScale = 1f, float gravity = 0f, float drag = 0f, float fadeFrom = 0f)
        {
            model.Add(part);
            pieces.Add(new BurstPiece(model.Parts.Count - 1, velocity, lifetime, endScale, gravity, drag, fadeFrom));
        }

        public Burst Finish(PooledEffect? pool) => new([.. pieces]) { Pool = pool };
    }
}
