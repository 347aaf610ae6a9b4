/*
 * Checks what LevelBuilder.BuildGeometry puts into a scene for a small level: ground, walls, props
 * and outskirts. The tests parse the text map Yard, build it under a "MAP" object through Build,
 * and walk the result with Below, looking objects up by name or tag. Expected sizes and counts
 * come from the parsed LevelData, so these tests cover the step from level to scene and not the
 * parser. The moved-parent test sets up its own world, because the parent has to be moved before
 * the geometry is built.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Game;
using Fireline.Game.Content.Levels;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Content;

public class LevelBuilderTests
{
    /// <summary>
    /// Holds one of each of the seven prop kinds that the tests look up with Assert.Single, so a
    /// second prop of a kind would break them. The soldier and the player start are there to show
    /// that the builder leaves them out.
    /// </summary>
    const string Yard = """
        name = Builder Yard
        grid
        ##########
        #..A..T..#
        #.#####..#
        #.....=..#
        #.X.o.*,~#
        #...@....#
        ##########
        end
        """;

    internal static (Scene Scene, SceneObject Root) Build(LevelData level)
    {
        // The callback assigns root while the scene is being set up, so it is read only after the
        // world has been created and stepped.
        SceneObject? root = null;
        var rt = Worlds.Create(scene =>
        {
            root = scene.Create("MAP");
            LevelBuilder.BuildGeometry(scene, level, root);
        });
        rt.Step(Worlds.Dt);
        return (rt.CurrentScene!, root!);
    }

    /// <summary>
    /// Walks depth first, giving an object before its descendants and leaving out root itself. The
    /// wall and rock-style tests rely on this steady order to pair objects by position.
    /// </summary>
    static IEnumerable<SceneObject> Below(SceneObject root) =>
        root.Transform.Children.SelectMany(c => Below(c.Owner).Prepend(c.Owner));

    [Fact]
    public void BuildGeometry_Ground_IsOneThinStaticBoxWithItsTopAtZeroCoveringTheGridAndMargin()
    {
        var level = LevelLoader.Parse(Yard, "yard.txt");
        var (scene, root) = Build(level);

        var ground = Assert.Single(Below(root), o => o.CompareTag(Tags.Ground));
        var box = Assert.IsType<BoxCollider>(Assert.Single(ground.Components.OfType<Collider>()));
        Assert.Null(ground.GetComponent<RigidBody>());
        // The top face is the object's height plus the box's centre offset plus half its
        // thickness; the sum must be 0 however the builder splits it.
        Assert.Equal(0f, ground.Transform.Position.Y + box.Center.Y + box.Size.Y / 2f, 5);
        Assert.True(box.Size.Y <= 1f);
        // The margin is added on both sides, hence twice.
        Assert.Equal(level.Width + 2 * LevelBuilder.GroundMargin, box.Size.X, 3);
        Assert.Equal(level.Depth + 2 * LevelBuilder.GroundMargin, box.Size.Z, 3);
        Assert.NotNull(ground.GetComponent<Model>());
        Assert.Same(ground, scene.FindWithTag(Tags.Ground));
    }

    [Fact]
    public void BuildGeometry_Walls_AreStaticBoxesOfTheLevelsWallsTaggedWall()
    {
        var level = LevelLoader.Parse(Yard, "yard.txt");
        var (_, root) = Build(level);

        var walls = Below(root).Where(o => o.Name.StartsWith("Wall ", StringComparison.Ordinal)).ToList();
        // The counts are compared first because Zip stops at the shorter list and would hide a
        // missing wall. Zip also requires the builder to keep the order of level.Walls.
        Assert.Equal(level.Walls.Length, walls.Count);
        foreach (var (wall, data) in walls.Zip(level.Walls))
        {
            Assert.Equal("Wall", wall.Tag);
            Assert.Equal(data.Center, wall.Transform.Position);
            Assert.Equal(data.Size, Assert.Single(wall.Components.OfType<BoxCollider>()).Size);
            Assert.NotEmpty(wall.GetComponent<Model>()!.Parts);
        }
    }

    [Fact]
    public void BuildGeometry_SolidProps_StopBulletsAndDecorationHasNoCollider()
    {
        var level = LevelLoader.Parse(Yard, "yard.txt");
        var (_, root) = Build(level);
        var all = Below(root).ToList();

        foreach (var name in new[] { "Crate", "Barrel", "Rock", "Sandbags", "Tree" })
        {
            var prop = Assert.Single(all, o => o.Name == name);
            // Solid props carry the same tag as walls. No bullet is fired here; the tag and the
            // box collider are what the test holds them to.
            Assert.Equal("Wall", prop.Tag);
            var box = Assert.Single(prop.Components.OfType<BoxCollider>());
            // Here half the height is subtracted, giving the bottom face: the collider must stand
            // on the ground.
            Assert.Equal(0f, prop.Transform.Position.Y + box.Center.Y - box.Size.Y / 2f, 4);
            Assert.Null(prop.GetComponent<RigidBody>());
        }
        foreach (var name in new[] { "Grass", "Water" })
        {
            var deco = Assert.Single(all, o => o.Name == name);
            Assert.Empty(deco.Components.OfType<Collider>());
            Assert.Equal("", deco.Tag);
            Assert.NotNull(deco.GetComponent<Model>());
        }
    }

    [Fact]
    public void BuildGeometry_Outskirts_DecorateOnlyBeyondTheGridWithoutColliders()
    {
        var level = LevelLoader.Parse(Yard, "yard.txt");
        var (_, root) = Build(level);

        var outskirts = Assert.Single(Below(root), o => o.Name == "Outskirts");
        Assert.Empty(outskirts.Components.OfType<Collider>());
        var parts = outskirts.GetComponent<Model>()!.Parts;
        Assert.NotEmpty(parts);
        // The grid is centred on the origin, so a part is outside once either |x| or |z| passes
        // half the level's extent; it need not pass both.
        Assert.All(parts, p => Assert.True(
            MathF.Abs(p.Position.X) > level.Width / 2f || MathF.Abs(p.Position.Z) > level.Depth / 2f,
            $"outskirts part {p.Name} at {p.Position} stands on the playing field"));
    }

    [Fact]
    public void BuildGeometry_PlacesNothingForThePlayerOrTheOpponents()
    {
        var level = LevelLoader.Parse(Yard, "yard.txt");
        var (scene, root) = Build(level);

        // The 2 stands for the ground and the outskirts, each a single child of the root. An
        // object made for 'A' or '@' would raise the count.
        Assert.Equal(2 + level.Walls.Length + level.Props.Length, root.Transform.Children.Count);
        Assert.Null(scene.FindWithTag("Enemy"));
        Assert.Null(scene.FindWithTag("Player"));
    }

    [Fact]
    public void BuildGeometry_UnderAMovedParent_FollowsIt()
    {
        var level = LevelLoader.Parse(Yard, "yard.txt");
        SceneObject? root = null;
        var rt = Worlds.Create(scene =>
        {
            root = scene.Create("MAP");
            // The parent moves before the build, so a builder that placed walls at bare level
            // coordinates would miss the 100 units expected below.
            root.Transform.Position = new Vector3(100, 0, 0);
            LevelBuilder.BuildGeometry(scene, level, root);
        });
        rt.Step(Worlds.Dt);

        var firstWall = Below(root!).First(o => o.Name.StartsWith("Wall ", StringComparison.Ordinal));
        Assert.Equal(level.Walls[0].Center + new Vector3(100, 0, 0), firstWall.Transform.Position);
    }

    [Fact]
    public void BuildGeometry_RockStyle_KeepsTheSameColliders()
    {
        var masonry = LevelLoader.Parse(Yard, "yard.txt");
        // Settings go before the grid, so the style line can simply be put in front of the same
        // map.
        var rock = LevelLoader.Parse("wall-style = rock\n" + Yard, "yard.txt");

        // Objects without a box give null and stay in the list, so the two styles must agree in
        // object count and order as well as in box sizes.
        var a = Below(Build(masonry).Root).Select(o => o.GetComponent<BoxCollider>()?.Size).ToList();
        var b = Below(Build(rock).Root).Select(o => o.GetComponent<BoxCollider>()?.Size).ToList();

        Assert.Equal(a, b);
    }
}
