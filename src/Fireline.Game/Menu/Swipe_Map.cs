using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.UI;
using Fireline.Game.Controls;
using Fireline.Game.Progress;

namespace Fireline.Game.Menu;

/// <summary>
/// The map scroller, on the scroll view's content whose children are the map items in map order. While the
/// pointer is held (on the list, or on nothing that takes it) the scroll position follows the scrollbar; after release the scrollbar glides a tenth of the
/// way per frame to the item whose snap window holds the last position. That item grows towards scale 0.8 and
/// shows its label; the others shrink towards 0.4 and hide theirs. The mouse wheel, Left and Right and the d-pad
/// move the scroll position one map, and the glide follows. Each time the screen opens it stands on the chosen
/// map (<see cref="StoreKeys.LevelPlay"/>), not on the first.
/// </summary>
public sealed class Swipe_Map : Behaviour
{
    public const float CentredScale = 0.8f;
    public const float SideScale = 0.4f;

    /// <summary>Part of the remaining distance covered each frame, by the glide and by the scales.</summary>
    public const float Approach = 0.1f;

    /// <summary>The scroll view's horizontal scrollbar: 0 is the first item, 1 the last.</summary>
    public Scrollbar? scrollbar;
    float scroll_pos;
    float[] pos = [];

    /// <summary>Each map item's label, in map order.</summary>
    public SceneObject?[]? text_Map;

    /// <summary>The position that decides which item is centred.</summary>
    internal float ScrollPosition => scroll_pos;

    /// <summary>The map on show: the item nearest the scroll position.</summary>
    public int CentredMap
    {
        get
        {
            int n = Transform.Children.Count;
            return n < 2 ? 0 : Math.Clamp((int)MathF.Round(scroll_pos * (n - 1)), 0, n - 1);
        }
    }

    protected override void OnEnable() => StandOnChosen();

    protected override void Start()
    {
        pos = new float[Transform.Children.Count];
        StandOnChosen();
    }

    /// <summary>Centres the chosen map at once: scroll position, scrollbar, scales and labels.</summary>
    void StandOnChosen()
    {
        var items = Transform.Children;
        int n = items.Count;
        if (n < 2) return;
        int chosen = Math.Clamp(Runtime.Store.Get(StoreKeys.LevelPlay, 0), 0, n - 1);
        scroll_pos = chosen / (n - 1f);
        if (scrollbar != null) scrollbar.Value = scroll_pos;
        for (int i = 0; i < n; i++)
        {
            float s = i == chosen ? CentredScale : SideScale;
            items[i].LocalScale = new Vector3(s, s, 0f);
            SetLabel(i, i == chosen);
        }
    }

    protected override void Update()
    {
        var items = Transform.Children;
        int n = items.Count;
        // The same positions every frame, unless items came or went.
        if (pos.Length != n) pos = new float[n];
        float distance = 1f / (n - 1f);
        for (int i = 0; i < n; i++) pos[i] = distance * i;
        float half = distance * 0.5f;

        // An ad over the map screen takes the keys: the list under it holds still.
        int step = Runtime.Ads.IsShowingAd ? 0 : StepAsked(Runtime.Input);
        if (step != 0 && !Runtime.Input.PointerHeld)
        {
            // One map on from the map nearest the scroll position; the glide below carries the list there.
            int at = Math.Clamp((int)MathF.Round(scroll_pos * (n - 1)), 0, n - 1);
            int to = Math.Clamp(at + step, 0, n - 1);
            scroll_pos = pos[to];
            FocusCard(items, to);
        }

        if (Runtime.Input.PointerHeld && !PressedElsewhere())
        {
            if (scrollbar != null) scroll_pos = scrollbar.Value;
        }
        else if (scrollbar != null)
        {
            for (int i = 0; i < n; i++)
                if (InWindow(i, half)) scrollbar.Value += (pos[i] - scrollbar.Value) * Approach;
        }

        for (int i = 0; i < n; i++)
        {
            if (!InWindow(i, half)) continue;
            items[i].LocalScale = Towards(items[i].LocalScale, CentredScale);
            SetLabel(i, true);
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                SetLabel(j, false);
                items[j].LocalScale = Towards(items[j].LocalScale, SideScale);
            }
        }
    }

    /// <summary>
    /// The focus follows the keys onto the centred map, so Enter chooses the map on show; a locked one cannot take
    /// it, and the focus goes back to the screen's default (PLAY) rather than stay on a card beside it.
    /// </summary>
    void FocusCard(IReadOnlyList<Transform> items, int index)
    {
        var focus = Scene.Ui.Focus;
        var card = items[index].Owner.GetComponentInChildren<Button>();
        if (card != null && focus.Set(card)) return;
        var focused = focus.Focused;
        if (focused == null || focus.Scope?.Default is not { } fallback) return;
        for (var t = focused.Transform; t != null; t = t.Parent)
            if (t == Transform) focus.Set(fallback);
    }

    /// <summary>Makes map <paramref name="index"/> the one on show; the list glides there.</summary>
    public void GlideTo(int index)
    {
        int n = Transform.Children.Count;
        if (n < 2) return;
        scroll_pos = Math.Clamp(index, 0, n - 1) / (n - 1f);
    }

    /// <summary>
    /// The pointer holds a button away from the list (PLAY, BACK): the list glides on as if untouched, so the press
    /// that plays the map on show does not stop the list short of it.
    /// </summary>
    bool PressedElsewhere()
    {
        if (Scene.Ui.PressedObject is not { } pressed) return false;
        var list = Transform.Parent;
        for (var t = pressed.Transform; t != null; t = t.Parent)
            if (t == list || (scrollbar != null && t == scrollbar.Transform)) return false;
        return true;
    }

    /// <summary>-1 for the previous map (Left, the d-pad's left, the wheel turned away), +1 for the next, else 0.</summary>
    static int StepAsked(FrameInput input)
    {
        if (input.WasPressed(GameKeys.MapPrevious) || input.WasPressed(GameKeys.PadMapPrevious) || input.Wheel > 0f) return -1;
        if (input.WasPressed(GameKeys.MapNext) || input.WasPressed(GameKeys.PadMapNext) || input.Wheel < 0f) return 1;
        return 0;
    }

    bool InWindow(int i, float half) => scroll_pos < pos[i] + half && scroll_pos > pos[i] - half;

    static Vector3 Towards(Vector3 scale, float target) =>
        new(scale.X + (target - scale.X) * Approach, scale.Y + (target - scale.Y) * Approach, 0f);

    void SetLabel(int i, bool shown)
    {
        var labels = text_Map;
        if (labels != null && i >= 0 && i < labels.Length) labels[i]?.SetActive(shown);
    }
}
