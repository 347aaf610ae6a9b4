/*
 * Checks Clip sampling on its own, without a scene or an animator: wrapping and holding, easing,
 * rotation and function channels. It also checks that clips and controllers refuse bad input at
 * the call that supplies it, and that Clip.Remainder agrees with the % operator bit for bit. Most
 * tests build a small clip, sample one target at one time and compare the pose with a value worked
 * out by hand.
 */
using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;
using Fireline.Engine.Tween;

namespace Fireline.Tests.Animation;

public sealed class ClipTests
{
    /// <summary>
    /// Y equals the time within the clip, so an expected height is also the time that was sampled.
    /// </summary>
    static Clip Ramp(bool loop) => new Clip("ramp", 1f, loop).Offset("p", new Key(0, 0, 0, 0), new Key(1, 0, 1, 0));

    [Theory]
    [InlineData(true, 0.25f, 0.25f)]
    [InlineData(true, 1.25f, 0.25f)]
    [InlineData(true, 2.75f, 0.75f)]
    [InlineData(false, 0.25f, 0.25f)]
    [InlineData(false, 1.25f, 1f)]
    [InlineData(false, 7f, 1f)]
    [InlineData(false, -1f, 0f)]
    public void Sample_LoopingWraps_OtherwiseHoldsTheEnd(bool loop, float elapsed, float expected)
    {
        Assert.Equal(expected, Ramp(loop).Sample("p", elapsed).Offset.Y, 1e-6f);
    }

    /// <summary>
    /// The ease starts afresh in each segment. InQuad at 1.5 is halfway down, eased to 0.25, so 4 -
    /// 4 * 0.25 = 3. At 2.5 the last key is past and its value holds, though the clip runs to 3.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 2f)]
    [InlineData(Ease.InQuad, 0.5f, 1f)]
    [InlineData(Ease.OutQuad, 0.5f, 3f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 3.5f)]
    [InlineData(Ease.InQuad, 1.5f, 3f)]
    [InlineData(Ease.InQuad, 2.5f, 0f)]
    public void Sample_EasesEachKeySegment(Ease ease, float time, float expected)
    {
        // Up from 0 to 4 over the first second, then straight down to 0 over the second.
        var clip = new Clip("c", 3f, loop: false).Offset("p", ease, new Key(0, 0, 0, 0), new Key(1, 4, 0, 0), new Key(2, 0, 0, 0));

        Assert.Equal(expected, clip.Sample("p", time).Offset.X, 1e-5f);
    }

    [Fact]
    public void Sample_EulerKeys_BlendRotationsBetweenKeys()
    {
        var clip = new Clip("c", 1f, loop: false).Rotation("arm", new Key(0, 0, 0, 0), new Key(1, -90, 0, 0));

        var down = Vector3.Transform(-Vector3.UnitY, clip.Sample("arm", 1f).Rotation);
        var half = clip.Sample("arm", 0.5f).Rotation;

        // A pitch of -90 degrees swings a hanging limb forward, to +z.
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, down), 1e-5f);
        Assert.Equal(45f, Rotations.Angle(half, Quaternion.Identity), 1e-2f);
    }

    [Fact]
    public void Sample_FunctionChannel_SeesEarlierChannelsAndOtherTargetsStayAtRest()
    {
        // The function runs after the offset channel and gets the wrapped time in seconds: 2.5 in
        // a 2 s loop is 0.5, so y = 1 + 0.5. A target without channels gives the identity pose.
        var clip = new Clip("c", 2f, loop: true)
            .Offset("p", new Key(0, 1, 0, 0))
            .Function("p", (float t, ref PartPose pose) => pose.Offset.Y = pose.Offset.X + t);

        var pose = clip.Sample("p", 2.5f);

        Assert.Equal(new Vector3(1, 1.5f, 0), pose.Offset);
        Assert.Equal(PartPose.Identity, clip.Sample("q", 0.5f));
    }

    [Theory]
    [InlineData("zero duration")]
    [InlineData("NaN duration")]
    [InlineData("no keys")]
    [InlineData("keys out of order")]
    [InlineData("two keys at one time")]
    [InlineData("negative key time")]
    public void Clip_WithBadTimes_IsRefusedWhenBuilt(string fault)
    {
        // Each case is a delegate, so the exception is raised inside the assertion. NaN has its
        // own case because it fails every ordered comparison, and a plain test for zero or less
        // would let it through.
        Func<Clip> build = fault switch
        {
            "zero duration" => () => new Clip("c", 0f, loop: true),
            "NaN duration" => () => new Clip("c", float.NaN, loop: false),
            "no keys" => () => new Clip("c", 1f, loop: false).Offset("p"),
            "keys out of order" => () => new Clip("c", 1f, loop: false).Offset("p", new Key(0.5f, Vector3.One), new Key(0.2f, Vector3.Zero)),
            "two keys at one time" => () => new Clip("c", 1f, loop: false).Scale("p", new Key(0.5f, Vector3.One), new Key(0.5f, Vector3.Zero)),
            _ => () => new Clip("c", 1f, loop: false).Rotation("p", new Key(-0.1f, Vector3.Zero)),
        };

        Assert.ThrowsAny<ArgumentException>(build);
    }

    [Fact]
    public void Controller_RefusesRoutesToMissingStatesAndDuplicateStates()
    {
        var c = new AnimatorController();
        c.AddState("idle", Ramp(true));

        Assert.Throws<ArgumentException>(() => c.Map("runplayer", "run"));
        Assert.Throws<ArgumentException>(() => c.AddState("idle", Ramp(false)));
        Assert.Throws<ArgumentException>(() => c.Map("idleplayer", "idle", fade: -1));
        Assert.Throws<ArgumentException>(() => c.DefaultState = "run");
        // The refused Map above must leave no route behind.
        Assert.Null(c.StateFor("runplayer"));
    }
    [Fact]
    public void TheLoopsWrap_IsTheRemainderToTheBit()
    {
        // Bits are compared because == would call 0 and -0 equal and NaN different from itself.
        static void Same(float x, float y) =>
            Assert.True(BitConverter.SingleToInt32Bits(x % y) == BitConverter.SingleToInt32Bits(Clip.Remainder(x, y)),
                $"{x:R} % {y:R}: {x % y:R}, got {Clip.Remainder(x, y):R}");
        float[] edges = [0f, -0f, 1e-45f, 1e-38f, 0.1f, 1f, 1.5f, 3f, 16777216f, 3e38f, float.PositiveInfinity, float.NaN, -2.5f, -7f];
        foreach (var x in edges)
            foreach (var y in edges) Same(x, y);
        // A fixed seed makes a failure repeatable.
        var random = new System.Random(7);
        for (int i = 0; i < 2_000_000; i++)
        {
            // Clip lengths and times since a state began, and quotients near whole numbers and near the limit.
            float y = (float)(random.NextDouble() * 4 + 0.01) * (i % 7 == 0 ? 1e-3f : 1f);
            // A third of the values lie at or near whole multiples of y, where a quotient rounded
            // the wrong way turns a remainder near 0 into one near y. The multiples go up to 300
            // million, well past 2^24, beyond which a float cannot hold every whole number.
            float x = i % 3 == 0
                ? y * random.Next(0, 300_000_000) + (random.Next(3) - 1) * float.Epsilon * random.Next(1, 64)
                : (float)(random.NextDouble() * Math.Pow(10, random.Next(-3, 7)));
            Same(x, y);
            // The neighbouring floats on both sides are tried too, so a multiple is approached
            // from below and from above.
            Same(MathF.BitIncrement(x), y);
            Same(MathF.BitDecrement(x), y);
        }
    }
}
