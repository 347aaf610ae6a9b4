using Fireline.Engine.Core;

namespace Fireline.Engine.UI;

/// <summary>
/// A control that takes the pointer's presses on its object (button, scrollbar, scroll view, joystick).
/// An object carrying one is a press target: a press on a raycast element below it, with no control of
/// its own, lands here. The object accepts a press only while every control on it is interactable.
/// </summary>
internal interface IPointerControl
{
    SceneObject Owner { get; }

    bool Interactable { get; }

    /// <summary>A press began on the object (pointer or key binding).</summary>
    void PointerDown();

    /// <summary>That press ended, or a drag of a control above took it over.</summary>
    void PointerUp();

    /// <summary>The press ended on the object it began on, which is still active and interactable.</summary>
    void Click();
}
