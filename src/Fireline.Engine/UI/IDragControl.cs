using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Engine.UI;

/// <summary>
/// A control that follows the held pointer. Points are in reference pixels of the screen canvases
/// (1080 high, y down). A press on the control or on anything below it in the hierarchy can start a drag.
/// </summary>
internal interface IDragControl
{
    SceneObject Owner { get; }

    bool Interactable { get; }

    bool IsActive { get; }

    /// <summary>
    /// True: the drag starts with the press (scrollbar, joystick). False: it starts once the pointer has
    /// moved <see cref="UiSystem.DragThreshold"/> from the press, and then cancels the click of the control pressed.
    /// </summary>
    bool DragsAtOnce { get; }

    void BeginDrag(Vector2 point);

    /// <summary>Called every frame from the drag's start until the pointer is released, moved or not.</summary>
    void Drag(Vector2 point);

    void EndDrag();
}
