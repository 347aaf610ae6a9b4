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

    /// <summary>Draw greyed: the button is not interactable.</summary>
    public bool ShowsGreyed => !Interactable;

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
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (!active) presses = 0;
    }
}
