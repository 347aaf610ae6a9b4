using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on a <see cref="Animation.Model"/> (the one on this
/// object, else the first below it) and, for clips that name <see cref="Clip.Self"/>, on this object itself.
/// <para>
/// Scripts fire named triggers with <see cref="SetTrigger"/>. Triggers are collected during the frame and
/// resolved when the animator advances in the animate phase (phase 7): the last known trigger of the frame
/// wins, so "move then attack" in one tick leaves the attack. A trigger whose state is already current (or is
/// being faded to) keeps that state running, so firing it every frame does not restart it; a trigger for
/// another state starts a cross-fade to it from the start of its clip. Unknown triggers are ignored.
/// </para>
/// <para>
/// Each advance poses <see cref="ModelPart.PoseOffset"/>, <see cref="ModelPart.PoseRotation"/> and
/// <see cref="ModelPart.PoseScale"/> of every part that some state of the controller animates; other parts
/// are left alone. Outside a cross-fade the pose goes on the parts when they are first read or written after the
/// advance (by the renderer, say), since it is a function of the state and its clip time alone: what a reader sees
/// is what the advance would have written, and a crowd that nobody looks at is not posed. During a cross-fade the
/// leaving state keeps playing and both poses are blended, at each advance. Part names are resolved once, when
/// the animator binds at its first advance (again after <see cref="Rebind"/> or a new state in the controller), so
/// playing allocates nothing. An inactive animator stands still and resumes where it was.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    static readonly int[] NoSlots = [];

    AnimatorController? controller;
    Model? model;
    bool modelGiven;
    bool bound;
    int boundVersion;

    // Binding: one slot per animated target.
    ModelPart?[] slotParts = [];
    int selfSlot = -1;
    int[][] stateSlots = [];
    int slotCount;
    // Kept per animator only for cross-fades: the state faded from, and the blend put on the parts. A pose sampled
    // outside a fade goes straight from the scene's shared buffer to the parts, so a crowd's animators touch no pose
    // memory of their own from frame to frame.
    PartPose[] fromPose = [];
    PartPose[] outPose = [];
    // What was last put on the parts, for a fade that interrupts: the blend in outPose during a fade, else the
    // sample of appliedState at appliedClipTime, taken again when needed.
    bool appliedSampled;
    int appliedState;
    float appliedClipTime;
    // The advance's pose waits for the parts' first reader (see ApplyDuePose).
    bool poseDue;
    // A cross-fade's blend as its advance left it, worked out only when read: the state faded from and its clip time
    // (or the frozen pose in fromPose), and the weight. Until then outPose does not hold it.
    bool blendDue;
    bool dueFromFrozen;
    int dueFrom;
    float dueFromClipTime;
    float dueWeight;
    // Poses at each advance: it moves its own object, or shares parts with another animator.
    bool eager;
    bool restCaptured;
    Vector3 restPosition;
    Quaternion restRotation = Quaternion.Identity;
    Vector3 restScale = Vector3.One;
    UiElement? restUi;
    Vector2 restUiPosition;

    // Playback.
    int current = -1;
    float time;
    int from = -1;
    float fromTime;
    bool fromFrozen;
    bool fading;
    float fadeElapsed;
    float fadeDuration;
    int pending = -1;
    float pendingFade;
    bool pendingRestart;
    bool entered;

    /// <summary>The states to play. Setting it starts the controller's default state from its beginning.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            ApplyDuePose();
            controller = value;
            bound = false;
            fading = false;
            pending = -1;
            time = 0;
            current = value?.DefaultState is { } name ? value.IndexOf(name) : -1;
            entered = current >= 0;
        }
    }

    /// <summary>
    /// The model posed: set it to choose one, otherwise the model on this object or the first below it,
    /// found when the animator binds. Null before binding when none was set.
    /// </summary>
    public Model? Model
    {
        get => model;
        set
        {
            ApplyDuePose();
            model = value;
            modelGiven = value != null;
            bound = false;
        }
    }

    /// <summary>Multiplies the pace of every clip and cross-fade of this animator (1 = as authored, 0 = frozen).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the state playing (the one being faded to during a cross-fade); empty without states.</summary>
    public string CurrentState => current >= 0 ? controller!.States[current].Name : "";

    /// <summary>Name of the state being faded from, or null when no cross-fade runs.</summary>
    public string? PreviousState => fading && from >= 0 ? controller!.States[from].Name : null;

    /// <summary>Seconds of clip time played in the current state, since it was entered (grows past the clip's end).</summary>
    public float StateTime => time;

    /// <summary><see cref="StateTime"/> in clip lengths: 1 at the end of the first play, 2.5 halfway through a loop's third.</summary>
    public float NormalizedTime => current >= 0 ? time / controller!.States[current].Clip.Duration : 0f;

    /// <summary>True while a cross-fade into the current state runs.</summary>
    public bool IsFading => fading;

    /// <summary>Weight of the current state in the pose written last: 0 at the start of a cross-fade, 1 when none runs.</summary>
    public float FadeWeight => fading ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;

    /// <summary>
    /// Raised at the end of an advance in which a state was entered (started by the controller's default, a
    /// trigger, <see cref="Play"/> or a state's <see cref="AnimatorState.Next"/>), after that frame's pose is written;
    /// at most once per frame, for the state current then.
    /// </summary>
    public event Action<Animator>? StateEntered;

    /// <summary>
    /// Fires a trigger; it takes effect in this frame's animate phase. Unknown triggers, and any trigger while
    /// there is no controller, do nothing.
    /// </summary>
    public void SetTrigger(string name)
    {
        if (controller == null || !controller.TryRoute(name, out var route)) return;
        pending = route.State;
        pendingFade = route.Fade;
        pendingRestart = false;
    }

    /// <summary>
    /// Starts a state from the beginning in this frame's animate phase, even if it is current, with a cross-fade
    /// of <paramref name="fade"/> seconds (the state's own fade when null).
    /// </summary>
    /// <exception cref="ArgumentException">there is no controller, or it has no state of that name.</exception>
    public void Play(string state, float? fade = null)
    {
        int index = controller?.IndexOf(state) ?? -1;
        if (index < 0) throw new ArgumentException($"animator on '{Owner.Name}' has no state '{state}'", nameof(state));
        pending = index;
        pendingFade = fade ?? float.NaN;
        pendingRestart = true;
    }

    /// <summary>Looks up the model and the clips' targets again at the next advance (after parts were added, say).</summary>
    public void Rebind()
    {
        ApplyDuePose();
        bound = false;
    }

    protected internal override void OnAttached()
    {
        Scene.Animation.Register(this);
        // Bound now rather than at the first advance: an animator that first plays late (a zombie's, once it rises)
        // then builds nothing in play. A model or states added later still bind again at the next advance.
        if (controller != null) Bind(controller);
    }

    internal override void Reserve(int copies) => Scene.Animation.ReserveAnimators(copies);

    protected internal override void OnDetached()
    {
        ApplyDuePose();
        Unlink();
        Scene.Animation.Unregister(this);
    }

    /// <summary>Hints the object and the table of parts that the next advance reads (see <see cref="CacheHint"/>).</summary>
    internal void FetchBinding()
    {
        CacheHint.Fetch(Owner);
        if (eager) CacheHint.Fetch(slotParts);
    }

    /// <summary>Hints the parts that the next advance poses; reads the table, so it comes after <see cref="FetchBinding"/>.</summary>
    internal void FetchParts()
    {
        // The pose waits for a reader, and the parts are not touched.
        if (!eager) return;
        var parts = slotParts;
        for (int i = 0; i < parts.Length; i++) CacheHint.Fetch(parts[i]);
    }

    internal void Advance(float dt, AnimationSystem system)
    {
        var c = controller;
        if (c == null) return;
        if (!bound || boundVersion != c.Version) Bind(c);
        var states = c.States;
        if (current < 0)
        {
            if (states.Count == 0) return;
            current = c.IndexOf(c.DefaultState!);
            time = 0;
            entered = true;
        }

        if (pending >= 0)
        {
            int p = pending;
            pending = -1;
            if (p != current || pendingRestart)
                Enter(p, float.IsNaN(pendingFade) ? states[p].FadeIn : pendingFade, 0);
        }

        float step = dt * Speed;
        var state = states[current];
        time += step * state.Speed;
        if (fading)
        {
            fadeElapsed += step;
            if (!fromFrozen) fromTime += step * states[from].Speed;
            if (fadeElapsed >= fadeDuration) fading = false;
        }
        var clip = state.Clip;
        if (!clip.Loop && state.Next != null && time >= clip.Duration)
        {
            int next = c.IndexOf(state.Next);
            if (next >= 0) Enter(next, states[next].FadeIn, time - clip.Duration);
        }

        if (eager) Pose(states, system.SampleBuffer);
        else DeferPose(states);

        if (entered)
        {
            entered = false;
            StateEntered?.Invoke(this);
        }
    }

    void Enter(int state, float fade, float startTime)
    {
        if (fade > 0)
        {
            // Interrupting a cross-fade: blend on from what was on screen rather than snapping to either side.
            if (fading)
            {
                if (appliedSampled)
                {
                    var shown = controller!.States[appliedState].Clip;
                    Sample(shown, appliedClipTime, stateSlots[appliedState], fromPose);
                }
                else
                {
                    if (blendDue) Blend();
                    Array.Copy(outPose, fromPose, slotCount);
                }
                fromFrozen = true;
            }
            else
            {
                fromTime = time;
                fromFrozen = false;
            }
            from = current;
            fading = true;
            fadeElapsed = 0;
            fadeDuration = fade;
        }
        else fading = false;
        current = state;
        time = startTime;
        entered = true;
    }

    /// <summary>Puts the pose of the last advance on the parts, if it is not on them yet.</summary>
    internal void ApplyDuePose()
    {
        if (poseDue) ApplyPose();
    }

    // What goes on the parts is the sample of the current state at its clip time, blended in a fade with the state
    // faded from (or its frozen pose), as in Pose; the advance only notes what it needs.
    void DeferPose(IReadOnlyList<AnimatorState> states)
    {
        if (slotCount == 0) return;
        appliedSampled = !fading;
        appliedState = current;
        appliedClipTime = states[current].Clip.ClipTime(time);
        blendDue = fading;
        if (fading)
        {
            dueFromFrozen = fromFrozen;
            if (!fromFrozen)
            {
                dueFrom = from;
                dueFromClipTime = states[from].Clip.ClipTime(fromTime);
            }
            dueWeight = fadeElapsed / fadeDuration;
        }
        poseDue = true;
    }

    void ApplyPose()
    {
        poseDue = false;
        if (!appliedSampled)
        {
            if (blendDue) Blend();
            PutOnParts(outPose.AsSpan(0, slotCount));
            return;
        }
        var toPose = Scene.Animation.SampleBuffer.AsSpan(0, slotCount);
        Sample(controller!.States[appliedState].Clip, appliedClipTime, stateSlots[appliedState], toPose);
        PutOnParts(toPose);
    }

    /// <summary>Works out the due cross-fade's blend into outPose, as Pose would have at its advance.</summary>
    void Blend()
    {
        blendDue = false;
        var states = controller!.States;
        var toPose = Scene.Animation.SampleBuffer.AsSpan(0, slotCount);
        Sample(states[appliedState].Clip, appliedClipTime, stateSlots[appliedState], toPose);
        if (!dueFromFrozen) Sample(states[dueFrom].Clip, dueFromClipTime, stateSlots[dueFrom], fromPose);
        for (int i = 0; i < toPose.Length; i++) outPose[i] = PartPose.Blend(fromPose[i], toPose[i], dueWeight);
    }

    void Pose(IReadOnlyList<AnimatorState> states, PartPose[] buffer)
    {
        // Every slot is written below, so a pose still due is of no use any more.
        poseDue = false;
        blendDue = false;
        if (slotCount == 0) return;
        var clip = states[current].Clip;
        float clipTime = clip.ClipTime(time);
        var toPose = buffer.AsSpan(0, slotCount);
        Sample(clip, clipTime, stateSlots[current], toPose);
        if (fading)
        {
            if (!fromFrozen)
            {
                var fromClip = states[from].Clip;
                Sample(fromClip, fromClip.ClipTime(fromTime), stateSlots[from], fromPose);
            }
            float w = fadeElapsed / fadeDuration;
            for (int i = 0; i < toPose.Length; i++) outPose[i] = PartPose.Blend(fromPose[i], toPose[i], w);
        }
        appliedSampled = !fading;
        appliedState = current;
        appliedClipTime = clipTime;
        PutOnParts(fading ? outPose : toPose);
    }

    void PutOnParts(ReadOnlySpan<PartPose> pose)
    {
        for (int i = 0; i < pose.Length; i++)
        {
            ref readonly var p = ref pose[i];
            var part = slotParts[i];
            if (part != null) part.SetPose(p);
            else if (i == selfSlot) PoseSelf(p);
        }
    }

    static void Sample(Clip clip, float clipTime, int[] slots, Span<PartPose> into)
    {
        into.Fill(PartPose.Identity);
        clip.SampleInto(clipTime, slots, into);
    }

    void PoseSelf(in PartPose p)
    {
        var t = Transform;
        if (restUi != null) restUi.Position = restUiPosition + new Vector2(p.Offset.X, p.Offset.Y);
        else t.LocalPosition = restPosition + p.Offset;
        t.LocalRotation = restRotation * p.Rotation;
        t.LocalScale = restScale * p.Scale;
    }

    void Bind(AnimatorController c)
    {
        ApplyDuePose();
        Unlink();
        bound = true;
        boundVersion = c.Version;
        if (!modelGiven) model = Owner.GetComponentInChildren<Model>();

        // Only targets this object can pose get a slot; channels naming anything else are skipped.
        var names = new List<string>();
        var states = c.States;
        stateSlots = new int[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var clip = states[s].Clip;
            var slots = clip.ChannelCount == 0 ? NoSlots : new int[clip.ChannelCount];
            for (int ch = 0; ch < slots.Length; ch++)
            {
                string name = clip.ChannelTarget(ch);
                int slot = names.IndexOf(name);
                if (slot < 0 && (name == Clip.Self || model?.IndexOf(name) >= 0))
                {
                    slot = names.Count;
                    names.Add(name);
                }
                slots[ch] = slot;
            }
            stateSlots[s] = slots;
        }
        stateSlots = c.ShareSlots(stateSlots);

        slotParts = new ModelPart?[names.Count];
        selfSlot = -1;
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == Clip.Self) selfSlot = i;
            else slotParts[i] = model!.Parts[model.IndexOf(names[i])];
        }
        slotCount = names.Count;
        Link();
        Scene.Animation.EnsureSampleRoom(slotCount);
        fromPose = new PartPose[slotCount];
        outPose = new PartPose[slotCount];
        Array.Fill(outPose, PartPose.Identity);
        appliedSampled = false;
        blendDue = false;
        // A rebind mid-fade has no pose to fade from in the new slot layout.
        fading = false;

        if (selfSlot >= 0 && !restCaptured)
        {
            restCaptured = true;
            var t = Transform;
            restPosition = t.LocalPosition;
            restRotation = t.LocalRotation;
            restScale = t.LocalScale;
            restUi = Owner.GetComponent<UiElement>();
            if (restUi != null) restUiPosition = restUi.Position;
        }
    }

    // The parts know which animator's pose they wait for. A part that two animators pose, or an animator that also moves
    // its own object (which scripts read), poses at every advance, as the order of the advances decides.
    void Link()
    {
        if (selfSlot >= 0) eager = true;
        for (int i = 0; i < slotParts.Length; i++)
        {
            var part = slotParts[i];
            if (part == null) continue;
            if (part.poser == null || part.poser == this) part.poser = this;
            else
            {
                part.poser.ApplyDuePose();
                part.poser.eager = true;
                eager = true;
            }
        }
    }

    void Unlink()
    {
        for (int i = 0; i < slotParts.Length; i++)
            if (slotParts[i] is { } part && part.poser == this) part.poser = null;
    }
}
