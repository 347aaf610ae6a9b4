namespace Fireline.Desktop;

/// <summary>
/// Pauses the battle while its window is minimised or has lost the focus: the frame is then not stepped at all,
/// so the match's time, its opponents and its timed sequences all wait, and it goes on exactly where it stopped.
/// The pause holds, with its overlay, until the window is back in front and the player clicks or presses a key;
/// that click or key only resumes. Leaving the battle (there is nothing to pause elsewhere) ends the pause.
/// </summary>
public sealed class FocusPause
{
    public const string Message = "Paused: click or press a key";

    /// <summary>The battle is paused this frame.</summary>
    public bool Paused { get; private set; }

    /// <summary>
    /// Decides this frame's state. <paramref name="resumeInput"/> is asked only while paused with the window in
    /// front, so a source that drains queued presses loses nothing while the game runs.
    /// </summary>
    public bool Update(bool inBattle, bool focused, bool minimised, Func<bool> resumeInput)
    {
        bool away = !focused || minimised;
        if (!inBattle) Paused = false;
        else if (!Paused) Paused = away;
        else if (!away && resumeInput()) Paused = false;
        return Paused;
    }
}
