using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Opponents;

namespace Fireline.Game.Battle;

/// <summary>
/// Markers at the screen's edge for the threats the camera does not show: an enemy soldier that is engaging the
/// player, or a zombie that has risen, while it stands beyond the window. Each opponent of the match has its own
/// marker, a disc in its kind's colour with a tip on the side facing the opponent, placed where the line from the
/// player's soldier on the screen toward the opponent leaves the window. Everything is laid out at the screen
/// canvas's 1080-high reference, so the markers keep their size at any window size. Each kind of opponent says
/// what its marker looks like and when it is a threat (<see cref="Opponent.Marker"/>, <see cref="Opponent.IsThreat"/>).
/// </summary>
public sealed class EdgeMarkers : Behaviour
{
    /// <summary>Diameter of a marker's disc, in reference pixels.</summary>
    public const float Diameter = 64f;

    /// <summary>Gap between a marker's disc and the window's edge, in reference pixels: room for its tip.</summary>
    public const float EdgeGap = 30f;

    const float TipDiameter = 26f;

    /// <summary>The part of an opponent's height above its object at which its projection is taken.</summary>
    const float AimLift = 0.3f;

    public ControllPlayer? controller;

    struct Entry
    {
        public SceneObject Opponent;
        public SceneObject Root;
        public Image Disc;
        public Image Tip;

        /// <summary>The marker's root is active: only this script shows and hides it, so it need not be asked.</summary>
        public bool Shown;
    }

    Entry[] entries = [];

    /// <summary>How many markers are showing after the last frame.</summary>
    public int Showing { get; private set; }

    /// <summary>The marker of an opponent of the match, or null if it has none (not an opponent at the first frame).</summary>
    public Image? MarkerOf(SceneObject opponent)
    {
        for (int k = 0; k < entries.Length; k++)
            if (entries[k].Opponent == opponent) return entries[k].Disc;
        return null;
    }

    protected override void Start()
    {
        // The controller lists the match's opponents on its own first frame, which comes before this one.
        var c = controller;
        if (c == null) return;
        var list = c._enemy;
        entries = new Entry[list.Count];
        for (int k = 0; k < list.Count; k++)
        {
            var o = list[k];
            entries[k] = CreateMarker(o, o.GetComponent<Opponent>());
        }
    }

    Entry CreateMarker(SceneObject opponent, Opponent? script)
    {
        // An object with no opponent script is never a threat; its marker is made all the same, but never shown.
        var look = script?.Marker ?? new OpponentMarker("?", Rgba.White);
        var colour = look.Colour;
        // A plain root, so that the tip and the disc are both laid out on the canvas itself; the tip goes under the disc.
        var root = Scene.Create("marker " + opponent.Name, Owner);
        var tip = Disc(root, "tip", TipDiameter, colour);
        var disc = Disc(root, "disc", Diameter, colour);
        var letter = Scene.Create("Text", disc.Owner).AddComponent<Text>();
        letter.Value = look.Letter;
        letter.FontSize = 40f;
        letter.Color = Rgba.White;
        letter.Size = new Vector2(Diameter, Diameter);
        root.SetActive(false);
        return new Entry { Opponent = opponent, Root = root, Disc = disc, Tip = tip };
    }

    Image Disc(SceneObject parent, string name, float diameter, Rgba colour)
    {
        var image = Scene.Create(name, parent).AddComponent<Image>();
        image.Anchor = Vector2.Zero;
        image.Pivot = Vector2.Zero;
        image.Size = new Vector2(diameter, diameter);
        image.Color = colour;
        image.Roundness = 1f;
        image.Outline = Rgba.White;
        return image;
    }

    protected override void Update()
    {
        Showing = 0;
        var c = controller;
        var camera = Scene.MainCamera;
        // Once the match is decided the result screen says all there is to say.
        bool decided = c == null || c.live <= 0 || IsShown(c.canvaswin) || IsShown(c.canvaswon);
        var screen = Runtime.Input.ScreenSize;
        if (decided || camera == null || screen.X < 1 || screen.Y < 1)
        {
            for (int k = 0; k < entries.Length; k++) Show(ref entries[k], false);
            return;
        }
        // One projection and one soldier's point for every marker of the frame.
        var projection = camera.Projection(screen);
        var soldier = c!.Transform.Position;
        var from = screen * 0.5f;
        if (projection.WorldToScreenPoint(soldier, out var s) && s.X >= 0 && s.X <= screen.X && s.Y >= 0 && s.Y <= screen.Y) from = s;
        // Only the threats need a marker: the others are read from this frame's glance at the crowd, and their
        // markers, hidden already, are left alone.
        var glance = c.Glance;
        glance.Refresh(c._enemy, Runtime.FrameCount);
        int n = Math.Min(entries.Length, glance.Count);
        for (int k = 0; k < n; k++)
        {
            ref var e = ref entries[k];
            bool show = (glance.FlagsOf(k) & OpponentGlance.Threat) != 0 && Place(ref e, glance.PositionOf(k), projection, soldier, from, screen);
            Show(ref e, show);
            if (show) Showing++;
        }
        for (int k = n; k < entries.Length; k++) Show(ref entries[k], false);
    }

    static void Show(ref Entry e, bool show)
    {
        if (e.Shown == show) return;
        e.Shown = show;
        e.Root.SetActive(show);
    }

    /// <summary>Puts the marker at the window's edge toward the opponent; false if the opponent is on the screen.</summary>
    /// <param name="from">The soldier's point on the screen, or the screen's middle when the soldier is off it.</param>
    static bool Place(ref Entry e, Vector3 position, in ScreenProjection projection, Vector3 soldier, Vector2 from, Vector2 screen)
    {
        var target = position + new Vector3(0, AimLift, 0);
        bool inFront = projection.WorldToScreenPoint(target, out var seen);
        if (inFront && seen.X >= 0 && seen.X <= screen.X && seen.Y >= 0 && seen.Y <= screen.Y) return false;

        // Behind the camera a projection flips; the ground-plane direction (the camera faces +z) still points the way.
        var offset = target - soldier;
        var toward = inFront ? seen - from : new Vector2(offset.X, -offset.Z);
        if (toward.LengthSquared() < 1e-6f) return false;
        toward = Vector2.Normalize(toward);

        float scale = Canvas.ScaleFor(screen);
        var fromRef = from / scale;
        var size = screen / scale;
        float inset = EdgeGap + Diameter / 2f;
        var at = OnInsetEdge(fromRef, toward, size, inset);
        e.Disc.Position = at - e.Disc.Size / 2f;
        var tipAt = at + toward * (Diameter / 2f + TipDiameter * 0.15f);
        e.Tip.Position = tipAt - e.Tip.Size / 2f;
        return true;
    }

    /// <summary>Where the ray from <paramref name="from"/> along <paramref name="dir"/> leaves the window shrunk by <paramref name="inset"/>.</summary>
    public static Vector2 OnInsetEdge(Vector2 from, Vector2 dir, Vector2 size, float inset)
    {
        float x0 = inset, y0 = inset, x1 = MathF.Max(inset, size.X - inset), y1 = MathF.Max(inset, size.Y - inset);
        from = Vector2.Clamp(from, new Vector2(x0, y0), new Vector2(x1, y1));
        float t = float.MaxValue;
        if (dir.X > 1e-6f) t = MathF.Min(t, (x1 - from.X) / dir.X);
        else if (dir.X < -1e-6f) t = MathF.Min(t, (x0 - from.X) / dir.X);
        if (dir.Y > 1e-6f) t = MathF.Min(t, (y1 - from.Y) / dir.Y);
        else if (dir.Y < -1e-6f) t = MathF.Min(t, (y0 - from.Y) / dir.Y);
        if (t == float.MaxValue) t = 0f;
        return from + dir * t;
    }

    static bool IsShown(SceneObject? o) => o != null && o.ActiveSelf;
}
