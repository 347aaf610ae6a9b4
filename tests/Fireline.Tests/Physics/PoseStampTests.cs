using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Physics;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Physics;

/// <summary>
/// The physics sync refreshes a collider only when its stamp says the pose may have changed: a change it misses leaves
/// a body where its object no longer is. Chains of one to four transforms, each node changed in turn, a new parent, and
/// chains that grow and shrink between records (the first two nodes are kept apart from the rest).
/// </summary>
public sealed class PoseStampTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AChangeAnywhereInTheChain_IsSeen_AndNothingElse(int depth)
    {
        var chain = Chain(NewScene(), depth);
        var leaf = chain[^1].Transform;
        var stamp = new PoseStamp();
        Assert.True(stamp.Changed(leaf));
        stamp.Record(leaf);
        Assert.False(stamp.Changed(leaf));
        for (int i = 0; i < depth; i++)
        {
            chain[i].Transform.LocalPosition += Vector3.UnitX;
            Assert.True(stamp.Changed(leaf));
            stamp.Record(leaf);
            Assert.False(stamp.Changed(leaf));
        }
        stamp.Invalidate();
        Assert.True(stamp.Changed(leaf));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(1, 4)]
    public void ANewParent_IsSeen_WhateverTheLengthOfEitherChain(int before, int after)
    {
        var scene = NewScene();
        var first = Chain(scene, before);
        var second = Chain(scene, after);
        var leaf = first[^1].Transform;
        var stamp = new PoseStamp();
        stamp.Record(leaf);
        // The leaf moves under the other chain's last node but one (or becomes a root when that chain is one long).
        var parent = after > 1 ? second[^2].Transform : null;
        leaf.SetParent(parent, keepWorldPose: false);
        Assert.True(stamp.Changed(leaf));
        stamp.Record(leaf);
        Assert.False(stamp.Changed(leaf));
        // And a stamp recorded on one transform says changed for another with the same chain above.
        var sibling = scene.Create("sibling").Transform;
        sibling.SetParent(parent, keepWorldPose: false);
        Assert.True(stamp.Changed(sibling));
    }

    static Scene NewScene()
    {
        var rt = Worlds.Create(_ => { });
        rt.Step(Worlds.Dt);
        return rt.CurrentScene!;
    }

    static List<SceneObject> Chain(Scene scene, int depth)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < depth; i++)
        {
            var o = scene.Create($"node{i}");
            if (i > 0) o.Transform.SetParent(list[i - 1].Transform, keepWorldPose: false);
            list.Add(o);
        }
        return list;
    }
}
