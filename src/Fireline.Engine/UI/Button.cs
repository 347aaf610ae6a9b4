using Fireline.Engine.Core;

namespace Fireline.Engine.UI;

/// <summary>
/// A clickable control on an object with a <see cref="UiElement"/> (usually an <see cref="Image"/>), which it makes
/// a pointer target. A click is a press that began on the button and ended on it, routed in the frame's pointer
/// phase; a <see cref="Controls.PressBinding"/> on the object clicks it from a key. The scene binds script methods
/// with <see cref="AddListener"/> while it builds, e.g. <c>button.AddListener(script.StartPlay)</c> or
/// <c>button.AddListener(() => script.run_btn(3))</c>.
/// </summary>
public sealed class Button : Component, IPointerControl
{
    int presses;

    /// <summary>
    /// False: presses are refused and no click is delivered, but the button still covers what lies beneath
    /// it. The renderer shows such a button greyed.
    /// </summary>
    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Drawn as the chosen one of a set (checked and highlighted), e.g. the mode in use. A selected button
    /// that is not interactable is still drawn selected rather than greyed.
    /// </summary>
    public bool Selected { get; set; }

    /// <summary>The keyboard and gamepad focus can land on this button; off for controls that have keys of their own (a battle's fire button).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Draw greyed: the button is not interactable and not selected.</summary>
    public bool ShowsGreyed => !Interactable && !Selected;

    /// <summary>
    /// Held down: from a press on it until that press ends, or until a scroll view above took the pointer
    /// for a drag. Pointer and key presses count together.
    /// </summary>
    public bool IsPressed => presses > 0;

    /// <summary>Runs on each click, in the pointer phase of the frame of the release.</summary>
    public UiEvent OnClick { get; } = new();

    /// <inheritdoc cref="UiEvent.AddListener"/>
    public void AddListener(Action listener) => OnClick.AddListener(listener);

    /// <inheritdoc cref="UiEvent.RemoveListener"/>
    public void RemoveListener(Action listener) => OnClick.RemoveListener(listener);

    void IPointerControl.PointerDown() => presses++;

    void IPointerControl.PointerUp()
    {
        if (presses > 0) presses--;
    }

    void IPointerControl.Click() => OnClick.Invoke();

    protected internal override void OnAttached()
    {
        var element = Owner.GetComponent<UiElement>();
        if (element != null) element.RaycastTarget = true;
        Scene.Ui.Focus.Register(this);
    }

    protected internal override void OnDetached() => Scene.Ui.Focus.Unregister(this);

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) presses = 0;
    }
}
