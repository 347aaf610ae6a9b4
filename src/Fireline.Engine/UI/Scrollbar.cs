using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;

namespace Fireline.Engine.UI;

/// <summary>
/// A horizontal scrollbar on an object with a <see cref="UiElement"/>, the track. <see cref="Value"/> runs from 0
/// (handle at the left end) to 1 (right end). Dragging the handle moves it with the pointer; a press on the track
/// beside the handle brings the handle's centre under the pointer and drags from there. Code may set the value at
/// any time. The optional <see cref="Handle"/> element, a child of the track, is laid out by the scrollbar.
/// </summary>
public sealed class Scrollbar : Component, IPointerControl, IDragControl, IUiTick
{
    float current;
    float handleSize = 0.2f;
    float grab;

    /// <summary>0..1; values outside are clamped, NaN reads as 0. A change runs <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => current;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == current) return;
            current = v;
            if (Owner != null) LayoutHandle();
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Width of the handle as a fraction of the track's width, 0..1.</summary>
    public float HandleSize
    {
        get => handleSize;
        set => handleSize = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The handle's element; its anchor, pivot, position and size are set by the scrollbar.</summary>
    public UiElement? Handle { get; set; }

    /// <summary>False: the scrollbar refuses presses and drags (code can still set the value).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True from a press on the scrollbar until its release.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Runs with the new value whenever it changes, by drag or by code.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The handle's rectangle in reference pixels of the canvas, from the track's layout.</summary>
    public RectF HandleRect()
    {
        var track = Track?.LayoutRect() ?? default;
        float width = track.Width * handleSize;
        return new RectF(track.X + current * (track.Width - width), track.Y, width, track.Height);
    }

    UiElement? Track => Owner.GetComponent<UiElement>();

    void LayoutHandle()
    {
        var handle = Handle;
        var track = Track;
        if (handle == null || track == null) return;
        var rect = track.LayoutRect();
        float width = rect.Width * handleSize;
        handle.Stretch = false;
        handle.Anchor = new Vector2(0f, 0.5f);
        handle.Pivot = new Vector2(0f, 0.5f);
        handle.Size = new Vector2(width, rect.Height);
        handle.Position = new Vector2(current * (rect.Width - width), 0f);
    }

    bool IDragControl.DragsAtOnce => true;

    void IDragControl.BeginDrag(Vector2 point)
    {
        IsDragging = true;
        var handle = HandleRect();
        grab = handle.Contains(point) ? point.X - handle.X : handle.Width * 0.5f;
        ((IDragControl)this).Drag(point);
    }

    void IDragControl.Drag(Vector2 point)
    {
        var track = Track?.LayoutRect() ?? default;
        float free = track.Width * (1f - handleSize);
        if (free <= 0f) return;
        Value = (point.X - grab - track.X) / free;
    }

    void IDragControl.EndDrag() => IsDragging = false;

    void IPointerControl.PointerDown() { }

    void IPointerControl.PointerUp() { }

    void IPointerControl.Click() { }

    // The track follows the window's shape, so the handle is laid out again every frame.
    void IUiTick.Tick(FrameInput input, float dt) => LayoutHandle();

    protected internal override void OnAttached()
    {
        var track = Track;
        if (track != null) track.RaycastTarget = true;
        LayoutHandle();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active) Scene.Ui.AddTick(this);
        else
        {
            IsDragging = false;
            Scene.Ui.RemoveTick(this);
        }
    }

    protected internal override void OnDetached() => Scene.Ui.RemoveTick(this);
}
