using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Menu;

/// <summary>
/// The map scroller, on the scroll view's content whose children are the map items in map order. While the
/// pointer is held the scroll position follows the scrollbar; after release the scrollbar glides a tenth of the
/// way per frame to the item whose snap window holds the last position. That item grows towards scale 0.8 and
/// shows its label; the others shrink towards 0.4 and hide theirs.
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

    protected override void Start()
    {
        pos = new float[Transform.Children.Count];
        scroll_pos = 0f;
        SetLabel(0, true);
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

        if (Runtime.Input.PointerHeld)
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

    bool InWindow(int i, float half) => scroll_pos < pos[i] + half && scroll_pos > pos[i] - half;

    static Vector3 Towards(Vector3 scale, float target) =>
        new(scale.X + (target - scale.X) * Approach, scale.Y + (target - scale.Y) * Approach, 0f);

    void SetLabel(int i, bool shown)
    {
        var labels = text_Map;
        if (labels != null && i >= 0 && i < labels.Length) labels[i]?.SetActive(shown);
    }
}
