using System.Numerics;
using Fireline.Engine.Input;
using Fireline.Engine.UI;

namespace Fireline.Engine.Controls;

/// <summary>
/// An on-screen joystick at a fixed place on a screen canvas. While the pointer that pressed it is held, the
/// knob follows the pointer's offset from the joystick's centre, clamped to <see cref="Radius"/>, and
/// <see cref="Horizontal"/> and <see cref="Vertical"/> report that offset over the radius: right and up on
/// screen are +1 (up is toward world +z in the battle). On release both return to 0.
/// <para>
/// Keys bound to the four directions (held, a diagonal normalised to length 1) and a gamepad's left stick feed the same
/// values; of the three sources, the one with the largest deflection wins, so the values stay within the unit
/// circle and follow one source's direction. The values are updated in the frame's pointer phase, before the
/// scripts' ticks of the same frame; an inactive joystick reports 0.
/// </para>
/// Behaviours on the joystick's object get <c>OnPointerDown</c> and <c>OnPointerUp</c> for its presses.
/// </summary>
public sealed class Joystick : UiElement, IPointerControl, IDragControl, IUiTick
{
    Vector2 fromPointer;
    Vector2 value;

    public Joystick()
    {
        Size = new Vector2(200f, 200f);
        RaycastTarget = true;
    }

    /// <summary>Largest knob offset from the centre, in reference pixels; the offset at which a value reaches 1.</summary>
    public float Radius { get; set; } = 100f;

    /// <summary>
    /// The knob's element, a child of the joystick; its position is set to <see cref="KnobOffset"/> each frame, so
    /// it should be anchored and pivoted at its centre (the defaults).
    /// </summary>
    public UiElement? Knob { get; set; }

    /// <summary>False: the joystick refuses presses, and dragging it does nothing. Keys and stick still feed it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The bound keys drive the joystick.</summary>
    public bool UseKeys { get; set; } = true;

    /// <summary>The key (or keys) that push right; none are bound until the game binds them.</summary>
    public Keys RightKeys { get; set; }

    /// <summary>The key (or keys) that push left.</summary>
    public Keys LeftKeys { get; set; }

    /// <summary>The key (or keys) that push up on screen.</summary>
    public Keys UpKeys { get; set; }

    /// <summary>The key (or keys) that push down on screen.</summary>
    public Keys DownKeys { get; set; }

    /// <summary>The gamepad's left stick drives the joystick.</summary>
    public bool UseGamepad { get; set; } = true;

    /// <summary>Stick deflections up to this length (0..1) count as centred, so a resting stick does not creep.</summary>
    public float GamepadDeadZone { get; set; } = 0.15f;

    /// <summary>-1 (left) to 1 (right).</summary>
    public float Horizontal => value.X;

    /// <summary>-1 (down on screen) to 1 (up on screen).</summary>
    public float Vertical => value.Y;

    /// <summary>(<see cref="Horizontal"/>, <see cref="Vertical"/>), length at most 1.</summary>
    public Vector2 Value => value;

    /// <summary>A pointer is holding the joystick.</summary>
    public bool IsDragged { get; private set; }

    /// <summary>Where the knob is drawn: the value times <see cref="Radius"/>, in reference pixels, y down.</summary>
    public Vector2 KnobOffset => new(value.X * Radius, -value.Y * Radius);

    bool IDragControl.DragsAtOnce => true;

    void IDragControl.BeginDrag(Vector2 point)
    {
        IsDragged = true;
        ((IDragControl)this).Drag(point);
    }

    void IDragControl.Drag(Vector2 point)
    {
        if (Radius <= 0f)
        {
            fromPointer = Vector2.Zero;
            return;
        }
        var offset = point - DisplayRect().Center;
        float length = offset.Length();
        if (length > Radius) offset *= Radius / length;
        fromPointer = new Vector2(offset.X / Radius, -offset.Y / Radius);
    }

    void IDragControl.EndDrag()
    {
        IsDragged = false;
        fromPointer = Vector2.Zero;
    }

    void IPointerControl.PointerDown() { }

    void IPointerControl.PointerUp() { }

    void IPointerControl.Click() { }

    void IUiTick.Tick(FrameInput input, float dt)
    {
        var best = fromPointer;
        if (UseKeys) best = Larger(best, FromKeys(input.KeysHeld));
        if (UseGamepad) best = Larger(best, FromStick(input.GamepadStick, GamepadDeadZone));
        value = best;
        if (Knob != null) Knob.Position = KnobOffset;
    }

    /// <summary>
    /// What the bound keys and the gamepad's stick ask for this frame, as this joystick would report them with no
    /// pointer on it: the larger of the two (each as switched on), length at most 1, the dead zone applied. It reads
    /// only the input, so it serves while the joystick is hidden (the battle's tap mode steers with it).
    /// </summary>
    public Vector2 KeysAndStick(FrameInput input)
    {
        var best = Vector2.Zero;
        if (UseKeys) best = FromKeys(input.KeysHeld);
        if (UseGamepad) best = Larger(best, FromStick(input.GamepadStick, GamepadDeadZone));
        return best;
    }

    static Vector2 Larger(Vector2 current, Vector2 candidate) =>
        candidate.LengthSquared() > current.LengthSquared() ? candidate : current;

    Vector2 FromKeys(Keys held)
    {
        float x = 0f, y = 0f;
        if ((held & RightKeys) != 0) x += 1f;
        if ((held & LeftKeys) != 0) x -= 1f;
        if ((held & UpKeys) != 0) y += 1f;
        if ((held & DownKeys) != 0) y -= 1f;
        var v = new Vector2(x, y);
        return x != 0f && y != 0f ? Vector2.Normalize(v) : v;
    }

    static Vector2 FromStick(Vector2 stick, float deadZone)
    {
        if (float.IsNaN(stick.X) || float.IsNaN(stick.Y)) return Vector2.Zero;
        float length = stick.Length();
        if (length <= deadZone) return Vector2.Zero;
        return length > 1f ? stick / length : stick;
    }

    void Reset()
    {
        IsDragged = false;
        fromPointer = value = Vector2.Zero;
        if (Knob != null) Knob.Position = Vector2.Zero;
    }

    protected internal override void OnActiveChanged(bool active)
    {
        if (active) Scene.Ui.AddTick(this);
        else
        {
            Reset();
            Scene.Ui.RemoveTick(this);
        }
    }

    protected internal override void OnDetached() => Scene.Ui.RemoveTick(this);
}
