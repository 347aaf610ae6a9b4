using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Tween;

namespace Fireline.Engine.Animation;

/// <summary>A keyframe of an offset, a scale, or a rotation given as Euler angles in degrees (see <see cref="Rotations.FromEuler(Vector3)"/>).</summary>
/// <param name="Time">Seconds from the start of the clip.</param>
public readonly record struct Key(float Time, Vector3 Value)
{
    public Key(float time, float x, float y, float z) : this(time, new Vector3(x, y, z)) { }
}

/// <summary>A keyframe of a rotation given as a quaternion.</summary>
/// <param name="Time">Seconds from the start of the clip.</param>
public readonly record struct RotationKey(float Time, Quaternion Value);

/// <summary>
/// A procedural pose function of one part: called with the clip time in seconds and the part's pose as the
/// clip's earlier channels left it, it changes the pose in place. It runs every frame the clip plays, so it
/// must not allocate; create it once, when the clip is built.
/// </summary>
public delegate void PoseFunction(float time, ref PartPose pose);

/// <summary>
/// A procedural animation: a duration, a looping flag, and channels that pose targets by name. A target is a
/// model part (its joint name) or <see cref="Self"/>, the animator's own object. Keyframe channels set one
/// property of the pose (offset, rotation or scale), blending between neighbouring keys with their ease;
/// function channels change the pose by code. Channels apply in the order they were added, so a function
/// added after keyframes of the same part sees their values. A part a clip does not name is at rest while
/// the clip plays.
/// <para>
/// Time: a looping clip wraps (its first and last keys should match for a seamless loop); a clip that does
/// not loop holds the pose of its end once its duration is over. Keys before the first or after the last
/// hold that key's value.
/// </para>
/// Build a clip completely before animators play it, then share it between animators and states: an animator
/// that bound the clip ignores channels added later until it binds again (<see cref="Animator.Rebind"/>).
/// </summary>
public sealed class Clip
{
    /// <summary>
    /// The target name of the animator's own object. Its pose applies on top of the object's local pose at the
    /// time the animator binds: the offset moves the local position (for an object with a UI element, it moves
    /// the element's <see cref="UI.UiElement.Position"/> by its x and y, in reference pixels), the rotation
    /// follows the local rotation, and the scale multiplies the local scale.
    /// </summary>
    public const string Self = "@self";

    readonly List<Channel> channels = new();

    /// <exception cref="ArgumentOutOfRangeException">duration is not a positive finite number of seconds.</exception>
    public Clip(string name, float duration, bool loop)
    {
        if (!float.IsFinite(duration) || duration <= 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "clip duration must be a positive number of seconds");
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds; a looping clip repeats after it.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>The names this clip poses, one per channel, in channel order (a name may repeat).</summary>
    public IEnumerable<string> Targets
    {
        get
        {
            foreach (var c in channels) yield return c.Target;
        }
    }

    internal int ChannelCount => channels.Count;

    internal string ChannelTarget(int index) => channels[index].Target;

    // ---- building ----

    public Clip Offset(string target, params ReadOnlySpan<Key> keys) => Offset(target, Ease.Linear, keys);

    /// <summary>Keys of the offset from the rest position, in the parent's space (model units).</summary>
    public Clip Offset(string target, Ease ease, params ReadOnlySpan<Key> keys) =>
        Add(new VectorChannel(target, PoseProperty.Offset, ease, keys));

    public Clip Scale(string target, params ReadOnlySpan<Key> keys) => Scale(target, Ease.Linear, keys);

    /// <summary>Keys of the scale factor on the rest scale.</summary>
    public Clip Scale(string target, Ease ease, params ReadOnlySpan<Key> keys) =>
        Add(new VectorChannel(target, PoseProperty.Scale, ease, keys));

    public Clip Rotation(string target, params ReadOnlySpan<Key> keys) => Rotation(target, Ease.Linear, keys);

    /// <summary>
    /// Keys of the turn from the rest rotation as Euler angles in degrees (x pitch, y yaw, z roll), converted to
    /// quaternions once, here. Consecutive keys blend along the shorter way, so keep them under 180 degrees apart.
    /// </summary>
    public Clip Rotation(string target, Ease ease, params ReadOnlySpan<Key> keys)
    {
        var q = new RotationKey[keys.Length];
        for (int i = 0; i < q.Length; i++) q[i] = new RotationKey(keys[i].Time, Rotations.FromEuler(keys[i].Value));
        return Add(new RotationChannel(target, ease, q));
    }

    public Clip Rotation(string target, params ReadOnlySpan<RotationKey> keys) => Rotation(target, Ease.Linear, keys);

    /// <summary>Keys of the turn from the rest rotation; consecutive keys blend along the shorter way.</summary>
    public Clip Rotation(string target, Ease ease, params ReadOnlySpan<RotationKey> keys) =>
        Add(new RotationChannel(target, ease, keys.ToArray()));

    /// <summary>A function that changes the target's pose by code each frame; see <see cref="PoseFunction"/>.</summary>
    public Clip Function(string target, PoseFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        return Add(new FunctionChannel(target, function));
    }

    Clip Add(Channel c)
    {
        channels.Add(c);
        return this;
    }

    // ---- sampling ----

    /// <summary>Clip time in seconds for a time since the clip started: wrapped when looping, held at the end otherwise.</summary>
    public float ClipTime(float elapsed)
    {
        if (elapsed <= 0) return 0;
        if (!Loop) return MathF.Min(elapsed, Duration);
        float t = Remainder(elapsed, Duration);
        return t < 0 ? t + Duration : t;
    }

    /// <summary>
    /// <paramref name="x"/> % <paramref name="y"/> to the bit, without the C library's remainder where the quotient is
    /// below 2^28 (every animator wraps its clip every frame). The quotient in doubles floors to the true whole
    /// quotient: x is a multiple of y's last bit, so x / y is a whole number or at least 2^-24 short of the next one,
    /// and a double that size is within 2^-26 of it. The whole quotient times a float is exact in a double, so is its
    /// difference from x (a multiple of y's last bit below y), and the remainder always fits a float.
    /// </summary>
    internal static float Remainder(float x, float y)
    {
        if (!(x >= 0f && y > 0f && float.IsFinite(y))) return x % y;
        if (x < y) return x;
        double q = (double)x / y;
        if (!(q < 268435456.0)) return x % y;
        return (float)(x - Math.Floor(q) * y);
    }

    /// <summary>
    /// The pose of one target <paramref name="elapsed"/> seconds after the clip started. A search by name, for tools
    /// and tests; animators sample through indices bound once.
    /// </summary>
    public PartPose Sample(string target, float elapsed)
    {
        float t = ClipTime(elapsed);
        var pose = PartPose.Identity;
        foreach (var c in channels)
            if (c.Target == target) c.Apply(t, ref pose);
        return pose;
    }

    /// <summary>
    /// Samples the channels that <paramref name="slots"/> covers into <c>poses[slots[channel]]</c>; a slot below 0
    /// skips its channel, and channels added after the slots were made are skipped.
    /// </summary>
    internal void SampleInto(float clipTime, int[] slots, Span<PartPose> poses)
    {
        int n = Math.Min(slots.Length, channels.Count);
        for (int i = 0; i < n; i++)
        {
            int s = slots[i];
            if (s >= 0) channels[i].Apply(clipTime, ref poses[s]);
        }
    }

    enum PoseProperty
    {
        Offset,
        Scale,
    }

    abstract class Channel(string target)
    {
        public string Target { get; } = target ?? throw new ArgumentNullException(nameof(target));

        public abstract void Apply(float t, ref PartPose pose);

        /// <summary>The key segment containing t and the eased fraction along it; i == -1 or the last index means hold.</summary>
        protected static int Locate(float[] times, float t, Ease ease, out float fraction)
        {
            fraction = 0;
            if (t <= times[0]) return -1;
            int last = times.Length - 1;
            if (t >= times[last]) return last;
            int i = 0;
            while (times[i + 1] <= t) i++;
            float span = times[i + 1] - times[i];
            fraction = Easing.Evaluate(ease, (t - times[i]) / span);
            return i;
        }

        /// <summary>Checks that key times are finite, not negative and strictly increasing.</summary>
        /// <param name="times">The keys' times, in key order.</param>
        /// <param name="keysName">The caller's parameter that held the keys, named in the exception.</param>
        protected static void CheckTimes(float[] times, string keysName)
        {
            if (times.Length == 0) throw new ArgumentException("a channel needs at least one key", keysName);
            for (int i = 0; i < times.Length; i++)
            {
                float k = times[i];
                if (!float.IsFinite(k) || k < 0) throw new ArgumentException($"key {i} has time {k}; key times are seconds, 0 or more", keysName);
                if (i > 0 && k <= times[i - 1]) throw new ArgumentException($"key {i} at {k} s does not come after key {i - 1} at {times[i - 1]} s", keysName);
            }
        }
    }

    sealed class VectorChannel : Channel
    {
        readonly PoseProperty property;
        readonly Ease ease;
        readonly float[] times;
        readonly Vector3[] values;

        public VectorChannel(string target, PoseProperty property, Ease ease, ReadOnlySpan<Key> keys) : base(target)
        {
            this.property = property;
            this.ease = ease;
            times = new float[keys.Length];
            values = new Vector3[keys.Length];
            for (int i = 0; i < keys.Length; i++) (times[i], values[i]) = (keys[i].Time, keys[i].Value);
            CheckTimes(times, nameof(keys));
        }

        public override void Apply(float t, ref PartPose pose)
        {
            int i = Locate(times, t, ease, out float f);
            var v = i < 0 ? values[0] : i == values.Length - 1 ? values[i] : Vector3.Lerp(values[i], values[i + 1], f);
            if (property == PoseProperty.Offset) pose.Offset = v;
            else pose.Scale = v;
        }
    }

    sealed class RotationChannel : Channel
    {
        readonly Ease ease;
        readonly float[] times;
        readonly Quaternion[] values;

        public RotationChannel(string target, Ease ease, RotationKey[] keys) : base(target)
        {
            this.ease = ease;
            times = new float[keys.Length];
            values = new Quaternion[keys.Length];
            for (int i = 0; i < keys.Length; i++) (times[i], values[i]) = (keys[i].Time, Quaternion.Normalize(keys[i].Value));
            CheckTimes(times, nameof(keys));
        }

        public override void Apply(float t, ref PartPose pose)
        {
            int i = Locate(times, t, ease, out float f);
            pose.Rotation = i < 0 ? values[0] : i == values.Length - 1 ? values[i] : Quaternion.Lerp(values[i], values[i + 1], f);
        }
    }

    sealed class FunctionChannel(string target, PoseFunction function) : Channel(target)
    {
        public override void Apply(float t, ref PartPose pose) => function(t, ref pose);
    }
}
