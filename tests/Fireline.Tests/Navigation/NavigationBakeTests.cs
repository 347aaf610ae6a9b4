/*
 * Checks how the navigation grid turns boxes into blocked cells and how it answers questions about
 * single points. Each test builds its own NavFixture, whose callback places the walls, and no
 * state passes between tests. Unless bake: false is given, the grid can be queried as soon as the
 * fixture exists. Tests that pass it call Nav.Bake themselves, with bounds alone to read the scene
 * or with bounds and an explicit list of boxes. Expected margins are computed from AgentRadius and
 * CellSize, so they follow the grid's own settings.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Navigation;
using Fireline.Engine.Physics;

namespace Fireline.Tests.Navigation;

public sealed class NavigationBakeTests
{
    /// <summary>
    /// Each value other than Wall varies the box in one respect, so a failing case points at the
    /// rule that broke. Only Wall and ScaledByParent are expected to block the ground.
    /// </summary>
    public enum BoxKind
    {
        Wall,
        Trigger,
        WithBody,
        UnderMovingParent,
        Inactive,
        HighBeam,
        LowKerb,
        ScaledByParent,
    }

    [Theory]
    [InlineData(BoxKind.Wall, false)]
    [InlineData(BoxKind.Trigger, true)]
    [InlineData(BoxKind.WithBody, true)]
    [InlineData(BoxKind.UnderMovingParent, true)]
    [InlineData(BoxKind.Inactive, true)]
    [InlineData(BoxKind.HighBeam, true)]
    [InlineData(BoxKind.LowKerb, true)]
    [InlineData(BoxKind.ScaledByParent, false)]
    public void Bake_TakesOnlyActiveStaticSolidBoxesThatStandInTheWay(BoxKind kind, bool walkableAtBox)
    {
        var nav = new NavFixture(scene =>
        {
            // Each box is 1 x 3 x 1 at (5, 0, 5) unless its kind says otherwise.
            switch (kind)
            {
                case BoxKind.Wall:
                    NavFixture.Wall(scene, 5, 5, new Vector3(1, 3, 1));
                    break;
                case BoxKind.Trigger:
                    NavFixture.Wall(scene, 5, 5, new Vector3(1, 3, 1)).GetComponent<BoxCollider>()!.IsTrigger = true;
                    break;
                case BoxKind.WithBody:
                    NavFixture.Wall(scene, 5, 5, new Vector3(1, 3, 1)).AddComponent<RigidBody>();
                    break;
                case BoxKind.UnderMovingParent:
                    {
                        // The box gets no body of its own here. A body on its parent must be
                        // enough to keep it out of the bake, because the parent could carry the
                        // box away from the cells it had blocked.
                        var parent = scene.Create("mover");
                        parent.AddComponent<RigidBody>();
                        NavFixture.Wall(scene, 5, 5, new Vector3(1, 3, 1)).Transform.SetParent(parent.Transform);
                        break;
                    }
                case BoxKind.Inactive:
                    NavFixture.Wall(scene, 5, 5, new Vector3(1, 3, 1)).SetActive(false);
                    break;
                case BoxKind.HighBeam:
                    // A height of 1 centred on y = 2.6 spans y 2.1 to 3.1, which leaves room to
                    // pass underneath.
                    NavFixture.Wall(scene, 5, 5, new Vector3(1, 1, 1)).Transform.Position = new Vector3(5, 2.6f, 5);
                    break;
                case BoxKind.LowKerb:
                    NavFixture.Wall(scene, 5, 5, new Vector3(1, 0.2f, 1));
                    break;
                case BoxKind.ScaledByParent:
                    {
                        // A unit box under a parent scaled 4 in x and z: its footprint is 4 x 4.
                        var parent = scene.Create("scaled");
                        parent.Transform.Position = new Vector3(5, 0, 5);
                        parent.Transform.LocalScale = new Vector3(4, 1, 4);
                        var child = scene.Create("box", parent);
                        // The parent's y scale is 1, so the box spans y 0 to 3 and stands on the
                        // ground. In x its half-extent is 0.5 * 4 = 2, which covers the probe at 5
                        // + 1.8 = 6.8; if the parent's scale were ignored, that probe would be
                        // open, as it is for every other kind.
                        child.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
                        child.AddComponent(new BoxCollider { Size = new Vector3(1, 3, 1) });
                        break;
                    }
            }
        });

        Assert.Equal(walkableAtBox, nav.Nav.IsWalkable(new Vector3(5, 0, 5)));
        // The count tells a box that was left out from one that was baked in the wrong place,
        // which the walkable check alone could not.
        Assert.Equal(walkableAtBox ? 0 : 1, nav.Nav.ObstacleCount);
        // 1.8 from the centre is inside the scaled box only.
        Assert.Equal(kind != BoxKind.ScaledByParent, nav.Nav.IsWalkable(new Vector3(6.8f, 0, 5)));
        // A point far from the box must stay open for every kind, so a bake that blocks everything
        // cannot pass.
        Assert.True(nav.Nav.IsWalkable(new Vector3(-5, 0, -5)));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(90f)]
    [InlineData(137f)]
    public void Bake_TurnedWall_BlocksItsOwnFootprintGrownByTheAgentRadius(float yaw)
    {
        var size = new Vector3(10, 3, 0.5f);
        var nav = new NavFixture(scene => NavFixture.Wall(scene, 0, 0, size, yaw));

        // Points along the wall's own axes: its length runs along local x.
        var along = Vector3.Transform(Vector3.UnitX, Rotations.Yaw(yaw));
        var across = Vector3.Transform(Vector3.UnitZ, Rotations.Yaw(yaw));
        float radius = nav.Nav.AgentRadius;
        float cellDiagonal = nav.Nav.CellSize * MathF.Sqrt(2);

        // The step of 0.25 is exact in binary, so s reaches 5 without drift and the 41 samples
        // include both ends of the wall.
        for (float s = -5f; s <= 5f; s += 0.25f)
        {
            // On the wall and just within the radius of it: blocked.
            Assert.False(nav.Nav.IsWalkable(along * s), $"on the wall at {s}");
            // 0.25 is half the wall's thickness, so this point is 0.9 of the radius away from its
            // face. Stopping short of the full radius keeps rounding on a turned wall from
            // deciding the result.
            Assert.False(nav.Nav.IsWalkable(along * s + across * (0.25f + radius * 0.9f)), $"within the radius at {s}");
            // Farther than radius plus a cell's diagonal: open (cells are blocked whole, so the margin is at most one cell wider).
            Assert.True(nav.Nav.IsWalkable(along * s + across * (0.25f + radius + cellDiagonal + 0.01f)), $"clear of it at {s}");
        }
        // Beyond the ends, and in the corners of its axis-aligned bounds: open.
        Assert.True(nav.Nav.IsWalkable(along * (5f + radius + cellDiagonal + 0.01f)));
        // Inside the wall's axis-aligned bounds but far from the wall itself: open. A turned wall always leaves such corners.
        float hx = 5 * MathF.Abs(along.X) + 0.25f * MathF.Abs(across.X);
        // Each half-extent of the bounds adds the projections of half the length (5) and half the
        // thickness (0.25). At 45 degrees both are 5.25 * 0.707 = 3.71, which puts the probes at
        // 0.85 * 3.71, about 3.16, on each axis.
        float hz = 5 * MathF.Abs(along.Z) + 0.25f * MathF.Abs(across.Z);
        int farCorners = 0;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                var p = new Vector3(0.85f * hx * sx, 0, 0.85f * hz * sz);
                // On a slanted wall two opposite corners fall on the wall itself, and at 0 or 90
                // degrees all four do. They say nothing about open ground, so they are passed
                // over.
                if (NavFixture.DistanceToWall(p, 0, 0, size, yaw) <= radius + cellDiagonal + 0.01f) continue;
                farCorners++;
                Assert.True(nav.Nav.IsWalkable(p), $"bounds corner {p}");
            }
        }
        // Keeps the loop from passing by skipping every corner: a slanted wall must have left at
        // least two to test.
        Assert.True(yaw % 90f == 0f || farCorners >= 2);
    }

    [Fact]
    public void Bake_FromBoxList_MatchesTheSceneBake()
    {
        var size = new Vector3(6, 3, 0.4f);
        var fromScene = new NavFixture(scene => NavFixture.Wall(scene, 2, -3, size, 25f));
        // The scene is left empty, so the wall can only come from the list passed to Bake.
        var fromList = new NavFixture(_ => { }, bake: false);
        fromList.Nav.Bake(new Vector3(-20, 0, -20), new Vector3(20, 0, 20),
        [
            new NavBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40)),
            new NavBox(new Vector3(2, 1.5f, -3), size, Rotations.Yaw(25f)),
        ]);

        // Two boxes go in but one is counted: the 40 x 40 ground has its top at y = 0 and is no
        // obstacle.
        Assert.Equal(1, fromList.Nav.ObstacleCount);
        // Steps of 0.37 are shorter than a 0.5 cell, so no row or column of cells is missed, and
        // the samples fall at varying places within the cells.
        for (float x = -19.9f; x < 20; x += 0.37f)
            for (float z = -19.9f; z < 20; z += 0.37f)
                Assert.Equal(fromScene.Nav.IsWalkable(new Vector3(x, 0, z)), fromList.Nav.IsWalkable(new Vector3(x, 0, z)));
    }

    [Fact]
    public void IsWalkable_BeforeBake_EverywhereAndAfterBake_OnlyInsideTheBounds()
    {
        var nav = new NavFixture(scene => NavFixture.Wall(scene, 0, 0, new Vector3(4, 3, 4)), half: 10, bake: false);
        // The wall already stands in the scene, yet the origin is walkable until the bake has read
        // it.
        Assert.False(nav.Nav.IsBaked);
        Assert.True(nav.Nav.IsWalkable(Vector3.Zero));
        Assert.True(nav.Nav.IsWalkable(new Vector3(500, 0, 500)));

        nav.Nav.Bake(new Vector3(-10, 0, -10), new Vector3(10, 0, 10));

        Assert.True(nav.Nav.IsBaked);
        // 20 units a side at 0.5 per cell make 40 cells.
        Assert.Equal((40, 40), nav.Nav.GridSize);
        Assert.False(nav.Nav.IsWalkable(Vector3.Zero));
        Assert.True(nav.Nav.IsWalkable(new Vector3(9.9f, 0, 9.9f)));
        Assert.False(nav.Nav.IsWalkable(new Vector3(10.1f, 0, 0)));
        Assert.False(nav.Nav.IsWalkable(new Vector3(0, 0, -10.1f)));
    }

    [Theory]
    [InlineData(0f, 0f)]        // the wall's centre
    [InlineData(1.9f, 0.3f)]    // near its +x end
    [InlineData(0.2f, -1.5f)]   // in the margin on its -z side
    [InlineData(35f, 2f)]       // outside the bounds
    public void ClosestWalkable_FromABlockedPoint_IsTheNearestOpenPoint(float x, float z)
    {
        var nav = new NavFixture(scene => NavFixture.Wall(scene, 0, 0, new Vector3(4, 3, 1)));
        var p = new Vector3(x, 1.25f, z);

        var q = nav.Nav.ClosestWalkable(p);

        Assert.True(nav.Nav.IsWalkable(q));
        // The search moves the point only on the ground plane, so the height passed in must come
        // back unchanged.
        Assert.Equal(1.25f, q.Y);
        // Nothing walkable is nearer: look at a fine ring of samples just inside the found distance.
        float found = NavFixture.Flat(p, q);
        for (int i = 0; i < 360; i += 3)
        {
            float a = i * Rotations.Deg2Rad;
            // The ring lies 0.02 inside the found distance, sampled every 3 degrees, so rounding
            // at the edge of the open cell is not taken for a nearer point. When found is 0.02 or
            // less there is no ring to test, and the condition below passes.
            var nearer = p + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (found - 0.02f);
            Assert.False(found > 0.02f && nav.Nav.IsWalkable(nearer), $"walkable at {nearer}, nearer than {q}");
        }
    }

    [Fact]
    public void ClosestWalkable_OfAWalkablePoint_IsThePointItself()
    {
        var nav = new NavFixture(scene => NavFixture.Wall(scene, 0, 0, new Vector3(4, 3, 1)));
        var p = new Vector3(-7.3f, 0.5f, 4.1f);
        // Exact equality shows that an open point is returned as it is, not snapped to the centre
        // of its cell.
        Assert.Equal(p, nav.Nav.ClosestWalkable(p));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]      // empty in x
    [InlineData(0f, 0f, 10f, -1f)]     // inverted in z
    [InlineData(float.NaN, 0f, 10f, 10f)]
    [InlineData(-5000f, -5000f, 5000f, 5000f)] // far too many cells at 0.5
    public void Bake_BadBounds_Throws(float minX, float minZ, float maxX, float maxZ)
    {
        var nav = new NavFixture(_ => { }, bake: false);
        // Assert.Throws accepts only ArgumentException itself, so a derived type such as
        // ArgumentOutOfRangeException would fail here. The last case asks for 20,000 x 20,000
        // cells.
        Assert.Throws<ArgumentException>(() => nav.Nav.Bake(new Vector3(minX, 0, minZ), new Vector3(maxX, 0, maxZ)));
        // A refused bake must leave the grid in its unbaked state.
        Assert.False(nav.Nav.IsBaked);
    }
}
