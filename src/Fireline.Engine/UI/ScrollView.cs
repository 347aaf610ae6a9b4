using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;

namespace Fireline.Engine.UI;

/// <summary>
/// A horizontal scroll view on an object with a <see cref="UiElement"/>, the viewport, which clips its items.
/// The <see cref="Content"/> element, a child of the viewport, holds the items as its children, laid out in a
/// row in child order with their centres <see cref="ItemSpacing"/> apart. <see cref="NormalizedPosition"/> 0 puts
/// the first item's centre at the viewport's centre and 1 the last item's, so position i / (n − 1) centres item i.
/// Dragging moves the row with the pointer; a drag that starts on a button inside the view cancels its click.
/// The scroll view sets the layout fields (anchor, pivot, position, size) of the content and of its items.
/// </summary>
public sealed class ScrollView : Component, IPointerControl, IDragControl, IUiTick
{
    readonly Action<float> followScrollbar;
    Scrollbar? scrollbar;
    UiElement? content;
    float itemSpacing = 300f;
    float position;
    bool pushing;
    float dragStartX;
    float dragStartPosition;
    float lastPosition;

    public ScrollView() => followScrollbar = FollowScrollbar;

    /// <summary>The element whose children are the items.</summary>
    public UiElement? Content
    {
        get => content;
        set
        {
            content = value;
            Layout();
        }
    }

    /// <summary>Distance between the centres of neighbouring items, in reference pixels.</summary>
    public float ItemSpacing
    {
        get => itemSpacing;
        set
        {
            itemSpacing = value;
            Layout();
        }
    }

    /// <summary>
    /// A scrollbar linked both ways: the view's position is written to its value, and a value set on it by
    /// code or by its own drag moves the view (and stops any glide). Linking writes the view's position to it.
    /// </summary>
    public Scrollbar? Scrollbar
    {
        get => scrollbar;
        set
        {
            if (value == scrollbar) return;
            scrollbar?.OnValueChanged.RemoveListener(followScrollbar);
            scrollbar = value;
            if (scrollbar == null) return;
            scrollbar.OnValueChanged.AddListener(followScrollbar);
            PushToScrollbar();
        }
    }

    /// <summary>0 (first item centred) to 1 (last item centred); values outside are clamped.</summary>
    public float NormalizedPosition
    {
        get => position;
        set
        {
            SetPosition(value);
            PushToScrollbar();
        }
    }

    /// <summary>False: presses and drags are refused.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>After a release the row glides on with the drag's speed, slowing by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia { get; set; }

    /// <summary>Fraction of the glide's speed that is left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Speed of the row in normalized position per second: measured while dragged, the glide after.</summary>
    public float Velocity { get; private set; }

    /// <summary>True from the drag's start (the pointer moved past the drag threshold) until the release.</summary>
    public bool IsDragging { get; private set; }

    /// <summary>Number of items: the content's children, shown or not.</summary>
    public int ItemCount => Content?.Transform.Children.Count ?? 0;

    /// <summary>How far the row moves from position 0 to 1, in reference pixels.</summary>
    public float ScrollWidth => Math.Max(0, ItemCount - 1) * ItemSpacing;

    void SetPosition(float p)
    {
        position = float.IsNaN(p) ? 0f : Math.Clamp(p, 0f, 1f);
        Layout();
    }

    void PushToScrollbar()
    {
        if (scrollbar == null) return;
        pushing = true;
        try
        {
            scrollbar.Value = position;
        }
        finally
        {
            pushing = false;
        }
    }

    void FollowScrollbar(float value)
    {
        if (pushing) return;
        Velocity = 0f;
        SetPosition(value);
    }

    void Layout()
    {
        if (content == null || Owner == null) return;
        float height = Owner.GetComponent<UiElement>()?.LayoutRect().Height ?? content.Size.Y;
        float width = ScrollWidth;
        content.Stretch = false;
        content.Anchor = new Vector2(0.5f, 0.5f);
        content.Pivot = new Vector2(0f, 0.5f);
        content.Size = new Vector2(width, height);
        content.Position = new Vector2(-position * width, 0f);
        var items = content.Transform.Children;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i].Owner.GetComponent<UiElement>();
            if (item == null) continue;
            item.Stretch = false;
            item.Anchor = new Vector2(0f, 0.5f);
            item.Pivot = new Vector2(0.5f, 0.5f);
            item.Position = new Vector2(i * ItemSpacing, item.Position.Y);
        }
    }

    bool IDragControl.DragsAtOnce => false;

    void IDragControl.BeginDrag(Vector2 point)
    {
        IsDragging = true;
        dragStartX = point.X;
        dragStartPosition = lastPosition = position;
        Velocity = 0f;
    }

    void IDragControl.Drag(Vector2 point)
    {
        float width = ScrollWidth;
        if (width <= 0f) return;
        NormalizedPosition = dragStartPosition - (point.X - dragStartX) / width;
    }

    void IDragControl.EndDrag()
    {
        IsDragging = false;
        if (!Inertia) Velocity = 0f;
    }

    void IPointerControl.PointerDown() { }

    void IPointerControl.PointerUp() { }

    void IPointerControl.Click() { }

    void IUiTick.Tick(FrameInput input, float dt)
    {
        if (IsDragging)
        {
            if (dt > 0f)
            {
                float measured = (position - lastPosition) / dt;
                Velocity += (measured - Velocity) * MathF.Min(1f, dt * 10f);
            }
            lastPosition = position;
        }
        else if (Inertia && Velocity != 0f && dt > 0f)
        {
            float next = position + Velocity * dt;
            Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (next <= 0f || next >= 1f || MathF.Abs(Velocity) < 1e-3f) Velocity = 0f;
            NormalizedPosition = next;
            return;
        }
        // Items may be added or the window resized: lay out again every frame.
        Layout();
    }

    protected internal override void OnAttached()
    {
        var viewport = Owner.GetComponent<UiElement>();
        if (viewport != null)
        {
            viewport.RaycastTarget = true;
            viewport.ClipsChildren = true;
        }
        Layout();
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active) Scene.Ui.AddTick(this);
        else
        {
            IsDragging = false;
            Velocity = 0f;
            Scene.Ui.RemoveTick(this);
        }
    }

    protected internal override void OnDetached() => Scene.Ui.RemoveTick(this);
}
