using Fireline.Engine.Core;

namespace Fireline.Engine.UI;

/// <summary>
/// Marks a panel or a screen for the keyboard and gamepad focus: while it is shown and drawn above every other
/// scope, the focus moves only between the buttons inside it (see <see cref="FocusNavigator"/>).
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Where the focus lands when the scope comes up; null: the first button in reading order.</summary>
    public Button? Default { get; set; }

    /// <summary>
    /// Left and Right (arrows and d-pad) move the focus. Off on screens that use them themselves (a carousel, a
    /// list of maps): Up and Down then walk the buttons in reading order, as Tab does.
    /// </summary>
    public bool LeftRightMoveFocus { get; set; } = true;

    /// <summary>
    /// Space presses the focused button, as Enter does. Off on screens that come up in the middle of a fight, where
    /// Space is still the fire key under the player's thumb: there only Enter and the gamepad's A press.
    /// </summary>
    public bool SpaceActivates { get; set; } = true;

    /// <summary>The button that had the focus when another scope covered this one; it gets it back on return.</summary>
    internal Button? LastFocused { get; set; }

    protected internal override void OnAttached() => Scene.Ui.Focus.Register(this);

    protected internal override void OnDetached() => Scene.Ui.Focus.Unregister(this);
}
