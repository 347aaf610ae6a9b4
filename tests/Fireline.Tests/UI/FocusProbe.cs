using Fireline.Engine.Controls;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;

namespace Fireline.Tests.UI;

/// <summary>
/// Walks a screen's keyboard focus the way a player would and lists the buttons the pointer can press that Tab, or
/// the arrows, never reach. A button with a key of its own (the fire button, HEAL) is pressed by that key and is
/// left out. Key frames are stepped with no time passing, so timed screens (an ad counting down) stay as they are.
/// </summary>
internal static class FocusProbe
{
    /// <summary>The buttons a pointer press at their centre would press, in the order the scene holds them.</summary>
    public static List<Button> Pressable(Scene scene)
    {
        var found = new List<Button>();
        var ui = scene.Ui;
        var window = ui.ScreenReferenceRect;
        foreach (var canvas in ui.CanvasesInDrawOrder().ToList())
        {
            if (canvas.WorldSpace || !canvas.IsActive || !canvas.ReceivesPointer) continue;
            Collect(canvas.Owner, canvas, found);
        }
        found.RemoveAll(b =>
        {
            if (!b.Interactable || !b.Focusable || b.Owner.GetComponent<PressBinding>() != null) return true;
            var centre = b.Owner.GetComponent<UiElement>()!.DisplayRect().Center;
            if (!window.Contains(centre)) return true;
            return ui.HitReference(centre) is not { } hit || UiSystem.TargetOf(hit) != b.Owner;
        });
        return found;
    }

    static void Collect(SceneObject o, Canvas canvas, List<Button> found)
    {
        if (!o.ActiveInHierarchy) return;
        if (o != canvas.Owner && o.GetComponent<Canvas>() != null) return;
        if (o.GetComponent<Button>() is { } b && o.GetComponent<UiElement>() != null) found.Add(b);
        foreach (var child in o.Transform.Children.ToList()) Collect(child.Owner, canvas, found);
    }

    /// <summary>Every problem of the screen's focus: pressable buttons Tab or the arrows do not reach.</summary>
    public static List<string> Problems(Scene scene, ScriptedInput input)
    {
        var problems = new List<string>();
        var pressable = Pressable(scene);
        if (pressable.Count == 0) return problems;
        var focus = scene.Ui.Focus;

        // The first key shows the focus; then Tab walks.
        Press(scene, input, Keys.Tab);
        var start = focus.Focused;
        if (start == null)
        {
            problems.Add($"no focus, though {Names(pressable)} can be pressed");
            return problems;
        }
        var byTab = new HashSet<Button> { start };
        for (int i = 0; i < pressable.Count + 1; i++)
        {
            Press(scene, input, Keys.Tab);
            if (focus.Focused is { } f) byTab.Add(f);
        }
        var missed = pressable.Where(b => !byTab.Contains(b)).ToList();
        if (missed.Count > 0) problems.Add($"Tab never reaches {Names(missed)}");

        bool lr = focus.Scope?.LeftRightMoveFocus ?? true;
        Keys[] arrows = lr ? [Keys.Up, Keys.Down, Keys.Left, Keys.Right] : [Keys.Up, Keys.Down];
        var byArrows = new HashSet<Button> { start };
        var queue = new Queue<Button>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            foreach (var arrow in arrows)
            {
                if (!focus.Set(from)) break;
                Press(scene, input, arrow);
                if (focus.Focused is { } to && byArrows.Add(to)) queue.Enqueue(to);
            }
        }
        focus.Set(start);
        missed = pressable.Where(b => !byArrows.Contains(b)).ToList();
        if (missed.Count > 0) problems.Add($"the arrows never reach {Names(missed)}");
        return problems;
    }

    static void Press(Scene scene, ScriptedInput input, Keys key)
    {
        input.KeyDown(key);
        scene.Runtime.Step(0f);
        input.KeyUp(key);
        scene.Runtime.Step(0f);
    }

    static string Names(List<Button> buttons) => string.Join(", ", buttons.Select(b => b.Owner.Name));
}
