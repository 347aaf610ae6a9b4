using System.Numerics;
using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.Input;

namespace Fireline.Engine.UI;

/// <summary>
/// The keyboard and gamepad focus of a scene's buttons, stepped in the frame's pointer phase after the pointer.
/// <para>
/// The focus can be on a button that the pointer could press at its centre (shown, interactable, focusable, not
/// covered, inside the window, with no <see cref="PressBinding"/> of its own) and that lies in the top-most shown <see cref="FocusScope"/>, if there is one. Tab
/// and Shift+Tab walk those buttons in reading order (rows from the top, left to right in a row), wrapping round;
/// the arrows and the d-pad move to the nearest one that way. Enter, Space (unless the scope says otherwise) or the
/// gamepad's A press the focused button as the pointer would, and its click comes when the key is let go. Esc and B are left to the scene's
/// scripts (going back differs from screen to screen).
/// </para>
/// <para>
/// When a scope comes up the focus goes to the button it last had, else its <see cref="FocusScope.Default"/>,
/// else the first in reading order. A scope whose own element lies wholly outside the window (a panel parked
/// off screen) does not count. The focus is drawn from the first key or gamepad press and hidden again by a
/// pointer press, which also moves it to the pressed button. <see cref="Hovered"/> is the button under the pointer.
/// </para>
/// </summary>
public sealed class FocusNavigator
{
    const Keys ActivateKeys = Keys.Enter | Keys.Space;

    readonly UiSystem ui;
    readonly List<Button> buttons = new();
    readonly List<FocusScope> scopes = new();
    readonly List<Button> candidates = new();
    FocusScope? scope;
    Button? noScopeLast;
    Button? holding;

    internal FocusNavigator(UiSystem ui) => this.ui = ui;

    /// <summary>The focused button, or null (no button can take it).</summary>
    public Button? Focused { get; private set; }

    /// <summary>The focus is drawn: a key or a gamepad button was used since the last pointer press.</summary>
    public bool Visible { get; private set; }

    /// <summary>The interactable button under the pointer this frame, or null.</summary>
    public Button? Hovered { get; private set; }

    /// <summary>The top-most shown scope this frame, or null.</summary>
    public FocusScope? Scope => scope;

    /// <summary>Moves the focus to <paramref name="button"/> if it can take it; false otherwise.</summary>
    public bool Set(Button button)
    {
        if (!IsCandidate(button, scope)) return false;
        Move(button);
        return true;
    }

    internal void Register(Button b) => buttons.Add(b);

    internal void Unregister(Button b)
    {
        Lists.RemoveSame(buttons, b);
        if (Focused == b) Focused = null;
        if (holding == b) holding = null;
    }

    internal void Register(FocusScope s) => scopes.Add(s);

    internal void Unregister(FocusScope s)
    {
        Lists.RemoveSame(scopes, s);
        if (scope == s) scope = null;
    }

    internal void Step(FrameInput input)
    {
        Hovered = ui.ElementUnderPointer is { } under && UiSystem.TargetOf(under).GetComponent<Button>() is { Interactable: true } hb ? hb : null;

        var top = TopScope();
        if (top != scope)
        {
            // Remember where the covered scope's focus was, for when it comes back.
            if (scope != null) scope.LastFocused = Focused;
            else noScopeLast = Focused;
            scope = top;
            Drop();
        }
        if (Focused != null && !IsCandidate(Focused, scope)) Drop();

        if (input.PointerDown)
        {
            Visible = false;
            if (Hovered is { } pressed && IsCandidate(pressed, scope)) Move(pressed);
        }

        bool tab = input.WasPressed(Keys.Tab);
        bool back = tab && input.IsHeld(Keys.Shift);
        bool lr = scope?.LeftRightMoveFocus ?? true;
        bool up = input.WasPressed(Keys.Up) || input.WasPressed(PadButtons.DPadUp);
        bool down = input.WasPressed(Keys.Down) || input.WasPressed(PadButtons.DPadDown);
        bool left = lr && (input.WasPressed(Keys.Left) || input.WasPressed(PadButtons.DPadLeft));
        bool right = lr && (input.WasPressed(Keys.Right) || input.WasPressed(PadButtons.DPadRight));
        var activateKeys = scope is { SpaceActivates: false } ? Keys.Enter : ActivateKeys;
        bool activate = (input.KeysPressed & activateKeys) != 0 || input.GamepadAPressed || input.WasPressed(PadButtons.A);
        bool nav = tab || up || down || left || right;
        // Left and Right used by the screen itself still mean the keyboard is in use.
        bool keyUsed = nav || activate || (input.KeysPressed & (Keys.Escape | Keys.Left | Keys.Right)) != 0
            || input.WasPressed(PadButtons.B | PadButtons.DPadLeft | PadButtons.DPadRight);

        if (nav || activate)
        {
            bool wasShown = Visible && Focused != null;
            if (Focused == null) Move(FirstFor(scope));
            // The first key only shows where the focus is; the next ones move it.
            if (wasShown && Focused != null)
            {
                if (tab) Walk(back ? -1 : 1);
                else if (!lr && (up || down)) Walk(up ? -1 : 1);
                else if (up) Toward(new Vector2(0, -1));
                else if (down) Toward(new Vector2(0, 1));
                else if (left) Toward(new Vector2(-1, 0));
                else if (right) Toward(new Vector2(1, 0));
            }
        }
        if (keyUsed) Visible = true;
        // A shown focus that lost its button (a panel came up or went) lands on the new one's at once.
        if (Visible && Focused == null) Move(FirstFor(scope));

        if (holding != null)
        {
            bool held = (input.KeysHeld & activateKeys) != 0 || input.GamepadAHeld || input.IsHeld(PadButtons.A);
            if (!held || holding != Focused) Release(click: held == false && holding == Focused);
        }
        else if (activate && Focused != null && ui.PressFromKey(Focused.Owner))
        {
            holding = Focused;
        }
    }

    void Release(bool click)
    {
        var b = holding!;
        holding = null;
        ui.ReleaseFromKey(b.Owner, click && IsCandidate(b, scope));
    }

    void Drop()
    {
        if (holding != null) Release(click: false);
        Focused = null;
    }

    void Move(Button? b)
    {
        if (b == Focused) return;
        if (holding != null) Release(click: false);
        Focused = b;
    }

    Button? FirstFor(FocusScope? s)
    {
        var last = s != null ? s.LastFocused : noScopeLast;
        if (last != null && IsCandidate(last, s)) return last;
        if (s?.Default is { } d && IsCandidate(d, s)) return d;
        Collect();
        return candidates.Count > 0 ? candidates[0] : null;
    }

    /// <summary>Tab order: the next (+1) or previous (-1) candidate in reading order, wrapping round.</summary>
    void Walk(int step)
    {
        Collect();
        int n = candidates.Count;
        if (n == 0) return;
        int at = Lists.IndexOfSame(candidates, Focused!);
        Move(candidates[((at < 0 ? 0 : at + step) % n + n) % n]);
    }

    /// <summary>The nearest candidate whose centre lies the given way, preferring those in line with the focus.</summary>
    void Toward(Vector2 way)
    {
        Collect();
        var from = Focused!.Owner.GetComponent<UiElement>()!.DisplayRect().Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == Focused) continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, way);
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best != null) Move(best);
    }

    /// <summary>The buttons that can take the focus, in reading order.</summary>
    void Collect()
    {
        candidates.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (IsCandidate(b, scope)) candidates.Add(b);
        }
        // Insertion sort: stable, allocation-free, and a screen has few buttons.
        for (int i = 1; i < candidates.Count; i++)
        {
            var c = candidates[i];
            int j = i - 1;
            while (j >= 0 && ReadsAfter(candidates[j], c))
            {
                candidates[j + 1] = candidates[j];
                j--;
            }
            candidates[j + 1] = c;
        }
    }

    /// <summary>Reading order: by row from the top, then left to right; two buttons share a row when their centres are within half the lower one's height.</summary>
    static bool ReadsAfter(Button a, Button b)
    {
        var ra = a.Owner.GetComponent<UiElement>()!.DisplayRect();
        var rb = b.Owner.GetComponent<UiElement>()!.DisplayRect();
        float dy = ra.Center.Y - rb.Center.Y;
        if (MathF.Abs(dy) < MathF.Min(ra.Height, rb.Height) * 0.5f) return ra.Center.X > rb.Center.X;
        return dy > 0;
    }

    static Vector2 Centre(Button b) => b.Owner.GetComponent<UiElement>()!.DisplayRect().Center;

    bool IsCandidate(Button b, FocusScope? s)
    {
        if (!b.Focusable || !b.Interactable || !b.IsActive) return false;
        // A button with a key binding of its own (a battle's fire button) is pressed by that key, not the focus.
        if (b.Owner.GetComponent<PressBinding>() != null) return false;
        var element = b.Owner.GetComponent<UiElement>();
        if (element == null) return false;
        if (s != null && !IsUnder(b.Transform, s.Transform)) return false;
        var centre = element.DisplayRect().Center;
        // The window's own reference rect: a portrait window is taller than the 1080 reference rows.
        var w = ui.ScreenReferenceRect;
        if (centre.X < w.X || centre.Y < w.Y || centre.X > w.X + w.Width || centre.Y > w.Y + w.Height) return false;
        return ui.HitReference(centre) is { } hit && UiSystem.TargetOf(hit) == b.Owner;
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>The shown scope drawn above all other shown scopes.</summary>
    FocusScope? TopScope()
    {
        FocusScope? top = null;
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (!s.IsActive) continue;
            var canvas = CanvasOf(s.Transform);
            if (canvas == null || canvas.WorldSpace || !canvas.IsActive) continue;
            // A panel parked outside the window (one that slides in) is not up.
            if (s.Owner.GetComponent<UiElement>() is { } e && !OverlapsWindow(e.DisplayRect())) continue;
            if (top == null || DrawnAfter(s, canvas, top)) top = s;
        }
        return top;
    }

    bool DrawnAfter(FocusScope a, Canvas canvasA, FocusScope b)
    {
        var canvasB = CanvasOf(b.Transform)!;
        if (canvasA != canvasB)
        {
            var order = ui.CanvasesInDrawOrder();
            int ia = -1, ib = -1;
            for (int i = 0; i < order.Count; i++)
            {
                if (order[i] == canvasA) ia = i;
                if (order[i] == canvasB) ib = i;
            }
            return ia > ib;
        }
        // Same canvas: a child is drawn after its parent, a later sibling's subtree after an earlier one's.
        var ta = a.Transform;
        var tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        while (da > db) { if (ta.Parent == tb) return true; ta = ta.Parent!; da--; }
        while (db > da) { if (tb.Parent == ta) return false; tb = tb.Parent!; db--; }
        if (ta == tb) return false;
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        var siblings = ta.Parent?.Children;
        if (siblings == null) return false;
        for (int i = 0; i < siblings.Count; i++)
        {
            if (siblings[i] == ta) return false;
            if (siblings[i] == tb) return true;
        }
        return false;
    }

    bool OverlapsWindow(RectF r)
    {
        var w = ui.ScreenReferenceRect;
        return r.X < w.X + w.Width && r.X + r.Width > w.X && r.Y < w.Y + w.Height && r.Y + r.Height > w.Y;
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static Canvas? CanvasOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.Owner.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
