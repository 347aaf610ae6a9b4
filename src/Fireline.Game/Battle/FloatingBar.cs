using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Battle;

/// <summary>
/// The floating health bar's logic, one for the player's soldier and one for each opponent: a hit shows the bar and
/// restarts its timer, and the bar goes <see cref="Seconds"/> after the last hit; while it shows it faces the camera,
/// filled with the share of life left. What it last did is remembered, so in a crowd an unchanged bar is left alone.
/// The owner keeps its "seconds since the last hit" counter, which grows every tick; the bar resets and reads it.
/// </summary>
internal sealed class FloatingBar
{
    /// <summary>Seconds the bar stays up after the last hit.</summary>
    public const float Seconds = 3f;

    // Frame times summed in a float fall a hair short of the wait they are compared with (180 steps of 1/60 s
    // add up to 2.999998), which would keep the bar up for good after a hit landed late in a frame.
    const float TimerSlack = 1e-3f;

    readonly Behaviour owner;
    readonly Func<SceneObject?> canvas;
    readonly Func<float> sinceHit;
    readonly Action resetSinceHit;
    readonly RoutinePool timers;
    readonly bool faceWhileHidden;
    Sequence timer;
    long timerFrame = -1;
    bool shown = true;
    int filledLive = int.MinValue, filledFull;
    Image? filledBar;

    /// <param name="owner">Runs the timer.</param>
    /// <param name="canvas">The bar's object, as the owner's field holds it now.</param>
    /// <param name="sinceHit">The owner's seconds since the last hit.</param>
    /// <param name="resetSinceHit">Sets those seconds back to 0.</param>
    /// <param name="copies">Timers made ahead: several hits can land in one frame, each restarting the timer before the stopped copies go back.</param>
    /// <param name="faceWhileHidden">
    /// Turn the bar to the camera while it is hidden too. The soldier's one bar does: a zombie's strike may show it
    /// after the soldier's tick of that frame, and it must face the camera then; an opponent's waits until it shows.
    /// </param>
    public FloatingBar(Behaviour owner, Func<SceneObject?> canvas, Func<float> sinceHit, Action resetSinceHit, int copies, bool faceWhileHidden = false)
    {
        this.faceWhileHidden = faceWhileHidden;
        this.owner = owner;
        this.canvas = canvas;
        this.sinceHit = sinceHit;
        this.resetSinceHit = resetSinceHit;
        timers = new RoutinePool(ResetTimer, Seconds, HideIfQuiet, copies);
    }

    /// <summary>The bar shows, as this helper last set it.</summary>
    public bool IsShown => shown;

    /// <summary>Shows or hides the bar; every change to it goes through here.</summary>
    public void Show(bool show)
    {
        var bar = canvas();
        if (bar == null) return;
        bar.SetActive(show);
        shown = show;
    }

    /// <summary>A hit: the bar shows until <see cref="Seconds"/> after it.</summary>
    public void Hit()
    {
        Show(true);
        RestartTimer();
    }

    /// <summary>
    /// Starts a fresh timer. A timer started earlier can no longer hide the bar (this start sets the seconds since
    /// the last hit back to 0), so it is stopped rather than left to run: one timer, however many hits.
    /// </summary>
    public void RestartTimer()
    {
        // A timer started this frame ends when a new one would, at this frame's time plus the wait, so a further start
        // in the same frame only does what the new timer's first step would. A large crowd lands more strikes on the
        // soldier in one frame than the pool holds copies, and stopped copies go back only at the end of the frame's
        // sequences.
        long frame = owner.Runtime.FrameCount;
        if (timer.IsRunning && timerFrame == frame)
        {
            ResetTimer();
            return;
        }
        owner.StopSequence(timer);
        timer = owner.StartSequence(Timer());
        timerFrame = frame;
    }

    /// <summary>One timer: the seconds since the last hit go back to 0, and the bar hides after <see cref="Seconds"/> unless hit again.</summary>
    public IEnumerator<Wait> Timer() => timers.Rent();

    /// <summary>Turns the bar to <paramref name="camera"/> and fills <paramref name="fill"/> with <paramref name="live"/> of <paramref name="full"/>.</summary>
    public void Refresh(Camera? camera, Image? fill, int live, int full)
    {
        var bar = canvas();
        // A hidden bar is not seen, so turning it can wait until it shows; with hundreds of opponents this adds up.
        // The bar hangs from its owner, which is active while it ticks: it is shown as its own flag says.
        if (bar != null && camera != null && (faceWhileHidden || (shown && bar.ActiveInHierarchy))) bar.Transform.LookAt(camera.Transform.Position);
        if (fill != null && (live != filledLive || full != filledFull || fill != filledBar))
        {
            fill.FillAmount = live / (float)full;
            filledLive = live;
            filledFull = full;
            filledBar = fill;
        }
    }

    bool ResetTimer()
    {
        resetSinceHit();
        return true;
    }

    void HideIfQuiet()
    {
        if (sinceHit() >= Seconds - TimerSlack) Show(false);
    }
}
