using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;

namespace Fireline.Game.Battle;

/// <summary>
/// HUD controls that would hide a fighter go see-through: while the player's soldier, an enemy soldier still
/// standing or a risen zombie is seen under a control (the joystick, FIRE, the key hints, HEAL, the badge, the kill
/// counter), that control and everything on it fade to <see cref="FadedAlpha"/>, and come back once it is clear.
/// Only the look changes: the control still takes presses.
/// </summary>
public sealed class ControlFade : Behaviour
{
    /// <summary>What is left of a control's opacity over a fighter.</summary>
    public const float FadedAlpha = 0.28f;

    /// <summary>Share of the way to the new opacity per second.</summary>
    const float FadeRate = 10f;

    /// <summary>Reference pixels round a control inside which a fighter counts as under it.</summary>
    const float Slack = 8f;

    /// <summary>Height of a fighter's head above its feet, in units, for the top of its span on the screen.</summary>
    const float Head = 2.4f;

    public ControllPlayer? controller;

    /// <summary>The controls to watch; each fades as a whole.</summary>
    public readonly List<UiElement> controls = new();

    struct Watched
    {
        public UiElement Control;
        public float Alpha;
        public int First, Count;
    }

    struct Part
    {
        public Image? Image;
        public Text? Text;
        public byte Alpha, OutlineAlpha;
    }

    Watched[] watched = [];
    Part[] parts = [];
    RectF[] rects = [];

    // The screen cut into cells, each with a bit for every control whose rect reaches into it: a fighter's points are
    // tested against the controls of their cells alone, and in a crowd most stand where there is none.
    const int Columns = 16, Rows = 9;
    readonly uint[] cells = new uint[Columns * Rows];
    Vector2 cellScale;

    /// <summary>The band across the screen, between the lowest edge of the top controls and the highest of the bottom ones, that holds none.</summary>
    float bandTop, bandBottom;

    /// <summary>The box round every control this frame.</summary>
    float reachLeft, reachTop, reachRight, reachBottom;

    /// <summary>A fighter's head above its feet, in the camera's space this frame.</summary>
    Vector3 headOffset;

    /// <summary>The opacity of a watched control now (1 when clear), or 1 if it is not watched.</summary>
    public float AlphaOf(UiElement control)
    {
        for (int k = 0; k < watched.Length; k++)
            if (watched[k].Control == control) return watched[k].Alpha;
        return 1f;
    }

    protected override void Start()
    {
        var found = new List<Part>();
        watched = new Watched[controls.Count];
        rects = new RectF[controls.Count];
        for (int k = 0; k < controls.Count; k++)
        {
            int first = found.Count;
            Collect(controls[k].Owner, found);
            watched[k] = new Watched { Control = controls[k], Alpha = 1f, First = first, Count = found.Count - first };
        }
        parts = found.ToArray();
    }

    static void Collect(SceneObject o, List<Part> found)
    {
        foreach (var c in o.Components)
        {
            if (c is Image image) found.Add(new Part { Image = image, Alpha = image.Color.A, OutlineAlpha = image.Outline is { } edge ? edge.A : (byte)0 });
            else if (c is Text text) found.Add(new Part { Text = text, Alpha = text.Color.A });
        }
        foreach (var child in o.Transform.Children) Collect(child.Owner, found);
    }

    protected override void Update()
    {
        var c = controller;
        var camera = Scene.MainCamera;
        var screen = Runtime.Input.ScreenSize;
        if (c == null || camera == null || screen.X < 1 || screen.Y < 1) return;
        float slack = Slack * Canvas.ScaleFor(screen);
        for (int k = 0; k < watched.Length; k++)
        {
            var control = watched[k].Control;
            var r = control.IsActive ? control.ScreenRect(screen) : default;
            rects[k] = new RectF(r.X - slack, r.Y - slack, r.Width + 2 * slack, r.Height + 2 * slack);
        }
        MapCells(screen);
        var projection = camera.Projection(screen);
        headOffset = projection.ToViewOffset(new Vector3(0f, Head, 0f));
        // Which controls have a fighter under them: a bit each, for up to 32 controls.
        uint covered = Under(projection, c.Transform.Position);
        // The opponents as this frame's glance saw them: a zombie still in its grave hides nothing.
        var glance = c.Glance;
        glance.Refresh(c._enemy, Runtime.FrameCount);
        for (int i = 0; i < glance.Count; i++)
            if ((glance.FlagsOf(i) & OpponentGlance.Standing) != 0) covered |= Under(projection, glance.PositionOf(i));
        float step = 1f - MathF.Exp(-FadeRate * DeltaTime);
        for (int k = 0; k < watched.Length; k++)
        {
            ref var w = ref watched[k];
            float target = (covered & (1u << k)) != 0 ? FadedAlpha : 1f;
            if (w.Alpha == target) continue;
            w.Alpha += (target - w.Alpha) * step;
            if (MathF.Abs(w.Alpha - target) < 0.01f) w.Alpha = target;
            Apply(w);
        }
    }

    /// <summary>The controls under the span on the screen from a fighter's feet to its head, a bit each.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    uint Under(in ScreenProjection projection, Vector3 feet)
    {
        // The head is the feet plus the same offset for every fighter, so one point is carried into the camera's space.
        var atFeet = projection.ToView(feet);
        if (!projection.ViewToScreenPointForLooks(atFeet, out var low) || !projection.ViewToScreenPointForLooks(atFeet + headOffset, out var high)) return 0;
        // Both ends beyond one side of the box round every control (most of a crowd is off the screen), or both in the
        // band between the controls along the top and those along the bottom: the middle lies between, and no control holds any.
        if (low.X < reachLeft && high.X < reachLeft || low.X > reachRight && high.X > reachRight
            || low.Y < reachTop && high.Y < reachTop || low.Y > reachBottom && high.Y > reachBottom) return 0;
        if (low.Y > bandTop && low.Y < bandBottom && high.Y > bandTop && high.Y < bandBottom) return 0;
        var middle = (low + high) * 0.5f;
        uint near = cells[Cell(low)] | cells[Cell(high)] | cells[Cell(middle)];
        uint bits = 0;
        while (near != 0)
        {
            int k = BitOperations.TrailingZeroCount(near);
            near &= near - 1;
            var r = rects[k];
            if (r.Contains(low) || r.Contains(high) || r.Contains(middle)) bits |= 1u << k;
        }
        return bits;
    }

    /// <summary>Marks in each cell of the screen the controls whose rects reach into it (up to 32 controls).</summary>
    void MapCells(Vector2 screen)
    {
        cellScale = new Vector2(Columns / screen.X, Rows / screen.Y);
        Array.Clear(cells);
        bandTop = float.NegativeInfinity;
        bandBottom = float.PositiveInfinity;
        reachLeft = reachTop = float.PositiveInfinity;
        reachRight = reachBottom = float.NegativeInfinity;
        int n = Math.Min(rects.Length, 32);
        for (int k = 0; k < n; k++)
        {
            var r = rects[k];
            if (r.Width <= 0f) continue;
            reachLeft = MathF.Min(reachLeft, r.X);
            reachTop = MathF.Min(reachTop, r.Y);
            reachRight = MathF.Max(reachRight, r.X + r.Width);
            reachBottom = MathF.Max(reachBottom, r.Y + r.Height);
            // Each control bounds the band from its own half of the screen.
            if (r.Y + r.Height * 0.5f < screen.Y * 0.5f) bandTop = MathF.Max(bandTop, r.Y + r.Height);
            else bandBottom = MathF.Min(bandBottom, r.Y);
            int c0 = Column(r.X), c1 = Column(r.X + r.Width), r0 = Row(r.Y), r1 = Row(r.Y + r.Height);
            for (int row = r0; row <= r1; row++)
                for (int column = c0; column <= c1; column++) cells[row * Columns + column] |= 1u << k;
        }
    }

    // Points off the screen fall in its edge cells, as do the parts of rects beyond it: a point a rect holds always
    // falls in a cell the rect reaches into.
    int Column(float x) => (int)Math.Clamp(x * cellScale.X, 0f, Columns - 1);

    int Row(float y) => (int)Math.Clamp(y * cellScale.Y, 0f, Rows - 1);

    int Cell(Vector2 p) => Row(p.Y) * Columns + Column(p.X);

    void Apply(in Watched w)
    {
        for (int p = w.First; p < w.First + w.Count; p++)
        {
            ref var part = ref parts[p];
            byte a = (byte)MathF.Round(part.Alpha * w.Alpha);
            if (part.Image is { } image)
            {
                image.Color = image.Color with { A = a };
                if (image.Outline is { } edge) image.Outline = edge with { A = (byte)MathF.Round(part.OutlineAlpha * w.Alpha) };
            }
            else if (part.Text is { } text) text.Color = text.Color with { A = a };
        }
    }
}
