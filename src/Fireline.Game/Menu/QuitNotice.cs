using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Menu;

/// <summary>
/// The quit panel's line about progress: it says the progress is saved only while the store's writes reach the
/// disk, and otherwise names what stops them, so quitting never promises what was not kept.
/// </summary>
public sealed class QuitNotice : Behaviour
{
    public const string Saved = "Your progress is saved.";

    public Text? text;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    string? shownError;
    bool shown;

    void Refresh()
    {
        if (text == null) return;
        string? error = Runtime.Store.SaveError;
        // The line is rebuilt only when the store's state changes, not every frame the panel is open.
        if (shown && ReferenceEquals(error, shownError)) return;
        text.Value = error == null ? Saved : "Progress is NOT being saved: " + error;
        shownError = error;
        shown = true;
    }
}
