using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;

namespace Fireline.Engine.UI;

/// <summary>
/// The canvases of one scene, and the routing of the pointer to their controls in the frame's pointer phase.
/// <para>
/// Hit testing looks at the active screen canvases from the top (highest <see cref="Canvas.SortOrder"/>; on equal
/// orders the later canvas) and, within a canvas, at later siblings and children before earlier ones and their
/// parents, the reverse of drawing order. The first active element with <see cref="UiElement.RaycastTarget"/> whose
/// <see cref="UiElement.DisplayRect"/> holds the pointer is hit and covers everything beneath it. World canvases
/// are never hit, nor are canvases that do not <see cref="Canvas.ReceivesPointer"/>.
/// </para>
/// <para>
/// The press goes to the nearest object, from the hit element upwards to its canvas, that carries a control
/// (button, scrollbar, scroll view, joystick), or else to the hit element's own object, and only if every control
/// there is interactable. Its controls and active behaviours get the press (<see cref="Behaviour.OnPointerDown"/>)
/// and, wherever the pointer is released, the matching release (<see cref="Behaviour.OnPointerUp"/>), in component
/// order. If the release is over the same object, it is a click. The nearest interactable drag control at or above
/// the hit element follows the held pointer.
/// </para>
/// <para>Then the keyboard and gamepad focus moves or presses (<see cref="Focus"/>).</para>
/// <para>Nothing is consumed: the scene's scripts see the same pointer in <see cref="Runtime.Input"/>.</para>
/// </summary>
public sealed class UiSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> drawOrder = new();
    // The screen canvases among them, the only ones the pointer can hit: a battle has a world canvas per opponent.
    readonly List<Canvas> screenOrder = new();
    bool orderDirty;
    readonly List<IUiTick> ticking = new();
    readonly List<IUiTick> tickScratch = new();

    // The primary pointer's press, from its down to its up.
    bool pressing;
    Vector2 pressPoint;
    SceneObject? pressObject;
    bool pressControlsReleased;
    IDragControl? dragControl;
    bool dragging;

    internal UiSystem(Scene scene)
    {
        Scene = scene;
        Focus = new FocusNavigator(this);
    }

    public Scene Scene { get; }

    /// <summary>The keyboard and gamepad focus, stepped after the pointer in the pointer phase.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>Every canvas of the scene, in creation order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Width of a screen canvas in reference pixels for the current window shape.</summary>
    public float ReferenceWidthFor => ScreenReferenceRect.Width;

    /// <summary>A screen canvas's rectangle in reference pixels for the current window (at least 1280x1080).</summary>
    public RectF ScreenReferenceRect => Canvas.ScreenRectFor(Scene.Runtime.Input.ScreenSize);

    /// <summary>How far, in reference pixels, the pointer must move from its press before a scroll view drags.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The pointer was over a raycast element of an active screen canvas in this frame's pointer phase.</summary>
    public bool PointerOverControl { get; private set; }

    /// <summary>The element hit by the pointer in this frame's pointer phase, or null.</summary>
    public UiElement? ElementUnderPointer { get; private set; }

    /// <summary>The object holding the pointer's current press, or null.</summary>
    public SceneObject? PressedObject => pressObject;

    /// <summary>
    /// The canvases sorted for drawing: ascending <see cref="Canvas.SortOrder"/>, creation order on ties.
    /// The list is reused: it is valid until the next call.
    /// </summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        // Sorted again only when a canvas came, went, or changed its order or kind: a battle has a canvas per opponent.
        if (!orderDirty) return drawOrder;
        orderDirty = false;
        drawOrder.Clear();
        drawOrder.AddRange(canvases);
        // Insertion sort: stable, and nearly sorted already.
        for (int i = 1; i < drawOrder.Count; i++)
        {
            var c = drawOrder[i];
            int j = i - 1;
            while (j >= 0 && drawOrder[j].SortOrder > c.SortOrder)
            {
                drawOrder[j + 1] = drawOrder[j];
                j--;
            }
            drawOrder[j + 1] = c;
        }
        screenOrder.Clear();
        foreach (var c in drawOrder)
            if (!c.WorldSpace) screenOrder.Add(c);
        return drawOrder;
    }

    /// <summary>The top-most raycast element under a window point (pixels, origin top left), or null.</summary>
    public UiElement? HitTest(Vector2 windowPoint) =>
        HitReference(windowPoint / Canvas.ScaleFor(Scene.Runtime.Input.ScreenSize));

    internal void Register(Canvas c)
    {
        canvases.Add(c);
        orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        Lists.RemoveSame(canvases, c);
        orderDirty = true;
    }

    internal void OrderChanged() => orderDirty = true;

    internal void AddTick(IUiTick control)
    {
        if (!Lists.ContainsSame(ticking, control)) ticking.Add(control);
    }

    internal void RemoveTick(IUiTick control) => Lists.RemoveSame(ticking, control);

    internal void RoutePointer(FrameInput input)
    {
        var point = input.PointerPosition / Canvas.ScaleFor(input.ScreenSize);
        var hit = HitReference(point);
        ElementUnderPointer = hit;
        PointerOverControl = hit != null;

        bool releaseSeen = false;
        // An earlier press ends first: released now, or a new press began while its release went unseen.
        if (pressing && (input.PointerUp || input.PointerDown || !input.PointerHeld))
        {
            FollowDrag(point);
            EndPress(point);
            releaseSeen = input.PointerUp;
        }
        if (input.PointerDown) BeginPress(hit, point);
        if (pressing)
        {
            FollowDrag(point);
            // Pressed and released within this one frame.
            if (input.PointerUp && !releaseSeen) EndPress(point);
        }

        Focus.Step(input);

        tickScratch.Clear();
        tickScratch.AddRange(ticking);
        float dt = Scene.Runtime.DeltaTime;
        for (int i = 0; i < tickScratch.Count; i++)
        {
            var t = tickScratch[i];
            if (t.IsActive) t.Tick(input, dt);
        }
        tickScratch.Clear();
    }

    // ---- presses ----

    void BeginPress(UiElement? hit, Vector2 point)
    {
        pressing = true;
        pressPoint = point;
        pressObject = null;
        pressControlsReleased = false;
        dragControl = null;
        dragging = false;
        if (hit == null) return;
        var target = TargetOf(hit);
        if (Accepts(target))
        {
            pressObject = target;
            DeliverDown(target);
        }
        // Found after the press calls, which may have hidden things; a refused press can still drag a view above it.
        dragControl = DragControlOf(hit);
        if (dragControl is { DragsAtOnce: true }) StartDrag(point);
    }

    void FollowDrag(Vector2 point)
    {
        var drag = dragControl;
        if (drag == null) return;
        if (!drag.IsActive)
        {
            if (dragging) drag.EndDrag();
            dragControl = null;
            dragging = false;
            return;
        }
        if (!dragging)
        {
            if (Vector2.Distance(point, pressPoint) <= DragThreshold) return;
            StartDrag(pressPoint);
        }
        drag.Drag(point);
    }

    void StartDrag(Vector2 from)
    {
        var drag = dragControl!;
        dragging = true;
        drag.BeginDrag(from);
        // The drag takes the pointer from a control below it: that control's press ends with no click.
        if (pressObject != null && pressObject != drag.Owner && !pressControlsReleased)
        {
            pressControlsReleased = true;
            ReleaseControls(pressObject);
        }
    }

    void EndPress(Vector2 point)
    {
        pressing = false;
        var drag = dragControl;
        dragControl = null;
        if (dragging)
        {
            dragging = false;
            drag!.EndDrag();
        }
        var pressed = pressObject;
        pressObject = null;
        if (pressed == null) return;
        var under = HitReference(point);
        bool over = !pressControlsReleased && under != null && TargetOf(under) == pressed;
        DeliverUp(pressed, controls: !pressControlsReleased);
        if (over && pressed.ActiveInHierarchy && Accepts(pressed)) DeliverClick(pressed);
    }

    /// <summary>A key binding presses an object as the pointer would; false if it refuses (inactive or not interactable).</summary>
    internal bool PressFromKey(SceneObject target)
    {
        if (!target.Exists || !target.ActiveInHierarchy || !Accepts(target)) return false;
        DeliverDown(target);
        return true;
    }

    /// <summary>Ends a key binding's press; with <paramref name="click"/> it clicks if the object still accepts presses.</summary>
    internal void ReleaseFromKey(SceneObject target, bool click)
    {
        if (!target.Exists) return;
        DeliverUp(target, controls: true);
        if (click && target.ActiveInHierarchy && Accepts(target)) DeliverClick(target);
    }

    static void DeliverDown(SceneObject target)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is IPointerControl control) control.PointerDown();
            if (c is Behaviour b && b.IsActive) b.CallOnPointerDown();
        }
    }

    static void DeliverUp(SceneObject target, bool controls)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (controls && c is IPointerControl control) control.PointerUp();
            if (c is Behaviour b && b.IsActive) b.CallOnPointerUp();
        }
    }

    static void ReleaseControls(SceneObject target)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IPointerControl control) control.PointerUp();
    }

    static void DeliverClick(SceneObject target)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IPointerControl control) control.Click();
    }

    static bool Accepts(SceneObject target)
    {
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IPointerControl { Interactable: false }) return false;
        return true;
    }

    /// <summary>The nearest object with a control from the hit element up to its canvas, else the hit element's own.</summary>
    internal static SceneObject TargetOf(UiElement hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var o = t.Owner;
            if (o.GetComponent<IPointerControl>() != null) return o;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return hit.Owner;
    }

    static IDragControl? DragControlOf(UiElement hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var list = t.Owner.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is IDragControl { Interactable: true, IsActive: true } drag) return drag;
            if (t.Owner.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    // ---- hit testing, in reference pixels ----

    internal UiElement? HitReference(Vector2 point)
    {
        CanvasesInDrawOrder();
        var order = screenOrder;
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var canvas = order[i];
            if (!canvas.ReceivesPointer || !canvas.IsActive) continue;
            var hit = HitSubtree(canvas.Transform, canvas, point);
            if (hit != null) return hit;
        }
        return null;
    }

    static UiElement? HitSubtree(Transform t, Canvas canvas, Vector2 point)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return null;
        // A canvas nested in this one is hit tested in its own turn.
        if (t != canvas.Transform && o.GetComponent<Canvas>() != null) return null;
        var element = o.GetComponent<UiElement>();
        if (element == null || !element.ClipsChildren || element.DisplayRect().Contains(point))
        {
            var children = t.Children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                var hit = HitSubtree(children[i], canvas, point);
                if (hit != null) return hit;
            }
        }
        if (element != null && element.RaycastTarget && element.DisplayRect().Contains(point)) return element;
        return null;
    }
}
