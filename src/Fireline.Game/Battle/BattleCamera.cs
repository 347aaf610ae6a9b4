using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.UI;
using Fireline.Game.Opponents;

namespace Fireline.Game.Battle;

/// <summary>
/// Frames the fight for the battle camera. The base is the designed follow: the camera at the soldier plus
/// <see cref="ControllPlayer.CameraOffset"/>, looking at the soldier plus <see cref="ControllPlayer.CameraAim"/>,
/// turned the same way always (down toward world +z). On that base the framing moves the point looked at toward the
/// threats (engaged or nearly engaged enemy soldiers and risen zombies, behind as well as ahead, the nearer weighing
/// more) and draws the camera in or out along its line of sight within <see cref="ZoomIn"/> to
/// <see cref="ZoomOut"/>, so that the soldier and the threats near it stand inside the window clear of the HUD; it
/// keeps the view over the map rather than the empty ground beyond it where the threats allow. The shift and the
/// zoom are eased, and ride on the soldier's own position, so the camera follows the soldier as rigidly as before.
/// </summary>
/// <remarks>
/// With the camera's turn fixed, a point lies inside the window (shrunk by the margins) exactly when it lies on the
/// inner side of the four planes through the camera and the window's edges; for a camera at look point L and zoom k
/// (the camera at L + k * (offset - aim)) each plane is a linear condition on (L.x, L.z, k). So for a zoom the look
/// points that show every point form a convex region whose x range at a given z is an interval, found exactly,
/// and the least zoom that shows them is found by halving.
/// </remarks>
public sealed class BattleCamera
{
    /// <summary>The range of the zoom, as a factor on the designed distance from the camera to the point it looks at.</summary>
    public const float ZoomIn = 0.6f, ZoomOut = 1.3f;

    /// <summary>The zoom with no threat about: a little closer than the designed view, so the soldier reads well.</summary>
    public const float RestZoom = 0.8f;

    /// <summary>Parts of the window kept clear round the framed threats: the top holds the HUD's bar of panels.</summary>
    public const float TopMargin = 0.17f, BottomMargin = 0.07f, SideMargin = 0.05f;

    /// <summary>
    /// Part of the window kept clear at the sides of the player's soldier, and the height over the window's bottom
    /// edge, in the HUD's reference pixels, under which it is not framed: the joystick and the fire button with its
    /// key hints fill the bottom corners up to there, and the eye finds the soldier nearer the middle.
    /// </summary>
    public const float SoldierSideMargin = 0.18f, SoldierClearHeight = 420f;

    /// <summary>How far, in units, the view may show ground beyond the map's walls when the map is large enough to fill it.</summary>
    public const float BoundsMargin = 6f;

    /// <summary>Height of the points framed above an opponent's or the soldier's feet: about the middle of the body.</summary>
    const float BodyMiddle = 1.2f;

    /// <summary>An enemy soldier this much beyond its own range is framed already: it is about to open fire.</summary>
    const float SoldierLead = 4f;

    /// <summary>Risen zombies nearer than this are framed; further ones only draw the view their way.</summary>
    const float ZombieFrame = 30f;

    /// <summary>Threats further than this neither are framed nor draw the view.</summary>
    const float ThreatReach = 64f;

    /// <summary>Rates, per second, at which the shift of the view and the zoom close on their targets.</summary>
    const float PanRate = 4f, ZoomRate = 3f;

    /// <summary>Weight of the designed look-ahead point against the threats' pull.</summary>
    const float AheadWeight = 1f;

    struct Threat
    {
        public SceneObject Object;

        /// <summary>The object's transform, held here so that reading its place waits on one load, not two.</summary>
        public Transform Transform;
        public ControllEnemy? Soldier;
        public ControllerZombie? Zombie;
    }

    struct Plane
    {
        public Vector3 Normal;

        /// <summary>How much a step of zoom moves the plane outward at the look point: minus the normal along the camera's offset.</summary>
        public float PerZoom;
    }

    Threat[] threats = [];
    /// <summary>The most threats framed at once, the nearest: beyond a couple of dozen the window could not hold them all.</summary>
    public const int MostFramed = 24;

    /// <summary>The soldier, then the threats to frame, nearest first.</summary>
    readonly Vector3[] framed = new Vector3[MostFramed + 1];
    readonly float[] framedDistance = new float[MostFramed + 1];
    int framedCount;

    /// <summary>The window's edges shrunk by the threats' margins, then by the soldier's (read for the soldier only).</summary>
    readonly Plane[] planes = new Plane[8];
    readonly Vector3[] footprint = new Vector3[4];
    Vector2 planesFor;

    bool hasBounds;
    Vector3 boundsMin, boundsMax;

    /// <summary>The eased shift of the look point from the designed one, on the ground.</summary>
    Vector3 shift;
    float zoom = 1f;
    bool snapped;

    /// <summary>The zoom now: 1 is the designed distance, less is closer.</summary>
    public float Zoom => zoom;

    /// <summary>The shift now of the point looked at from the designed one, on the ground.</summary>
    public Vector3 Shift => shift;

    /// <summary>Where the framing is heading: the look point's shift and the zoom it eases toward.</summary>
    public Vector3 TargetShift { get; private set; }

    public float TargetZoom { get; private set; } = 1f;

    /// <summary>How many threats the last frame's target frames (the soldier not counted).</summary>
    public int FramedThreats { get; private set; }

    /// <summary>The match's opponents, as the battle controller lists them at its first frame.</summary>
    public void SetOpponents(List<SceneObject> opponents)
    {
        ArgumentNullException.ThrowIfNull(opponents);
        threats = new Threat[opponents.Count];
        for (int k = 0; k < opponents.Count; k++)
        {
            var o = opponents[k];
            var soldier = o.GetComponent<ControllEnemy>();
            threats[k] = new Threat { Object = o, Transform = o.Transform, Soldier = soldier, Zombie = soldier == null ? o.GetComponent<ControllerZombie>() : null };
        }
    }

    /// <summary>The walls' box of the map being played (only x and z are read).</summary>
    public void SetBounds(Vector3 min, Vector3 max)
    {
        boundsMin = min;
        boundsMax = max;
        hasBounds = max.X > min.X && max.Z > min.Z;
    }

    /// <summary>Puts <paramref name="camera"/> at the designed pose over <paramref name="soldier"/>, shift and zoom cleared.</summary>
    public static void PlaceDesigned(Camera camera, Vector3 soldier) => Place(camera, soldier + ControllPlayer.CameraAim, 1f);

    /// <summary>
    /// Frames the fight for this frame: works out the target shift and zoom, eases toward them over
    /// <paramref name="dt"/> seconds (the first call takes them at once) and puts the camera there.
    /// </summary>
    public void Frame(Camera camera, Vector3 soldier, Vector2 screen, float dt)
    {
        ArgumentNullException.ThrowIfNull(camera);
        // The framing works on the ground; the camera keeps the height the designed follow gives it.
        Target(camera, soldier, screen, out var look, out float k);
        TargetShift = look - (Ground(soldier) + ControllPlayer.CameraAim);
        TargetZoom = k;
        if (!snapped)
        {
            snapped = true;
            shift = TargetShift;
            zoom = k;
        }
        else
        {
            shift += (TargetShift - shift) * (1f - MathF.Exp(-PanRate * dt));
            zoom += (k - zoom) * (1f - MathF.Exp(-ZoomRate * dt));
        }
        PoseFor(soldier, out var position, out var at);
        camera.Transform.Position = position;
        camera.Transform.LookAt(at);
    }

    /// <summary>Where the camera stands and the point it looks at over <paramref name="soldier"/>, at the framing's shift and zoom now.</summary>
    public void PoseFor(Vector3 soldier, out Vector3 position, out Vector3 look)
    {
        look = soldier + ControllPlayer.CameraAim + shift;
        position = look + (ControllPlayer.CameraOffset - ControllPlayer.CameraAim) * zoom;
    }

    /// <summary>The camera looking at <paramref name="look"/> from the designed direction, at <paramref name="k"/> times the designed distance.</summary>
    static void Place(Camera camera, Vector3 look, float k)
    {
        camera.Transform.Position = look + (ControllPlayer.CameraOffset - ControllPlayer.CameraAim) * k;
        camera.Transform.LookAt(look);
    }

    /// <summary>
    /// Whether a world point is inside the window of <paramref name="screen"/> pixels as <paramref name="camera"/>
    /// shows it now, <paramref name="margin"/> pixels in from the edges: a headless run can ask it as well as a
    /// windowed one.
    /// </summary>
    public static bool InWindow(Camera camera, Vector3 point, Vector2 screen, float margin = 0f)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!camera.WorldToScreenPoint(point, screen, out var at)) return false;
        return at.X >= margin && at.Y >= margin && at.X <= screen.X - margin && at.Y <= screen.Y - margin;
    }

    // ---- the target ----

    void Target(Camera camera, Vector3 soldier, Vector2 screen, out Vector3 look, out float k)
    {
        if (planesFor != screen) BuildPlanes(camera, screen);
        var me = Ground(soldier);
        var preferred = CollectThreats(me);
        look = preferred;
        // The threats in order of distance after the soldier; when not all fit even at the widest view, the
        // furthest give way.
        int count = framedCount;
        k = ZoomNeeded(preferred, count);
        if (k > ZoomOut)
        {
            count = MostThatFit(count);
            k = MathF.Min(ZoomOut, LeastZoom(count) + 0.04f);
            look = Nearest(preferred, count, k);
        }
        k = MathF.Max(count == 1 ? RestZoom : ZoomIn, k);
        FramedThreats = count - 1;
        framedCount = count;
        look = KeepOverMap(look, k);
    }

    /// <summary>
    /// Fills <see cref="framed"/> with the soldier and the threats to frame, nearest first, and returns the look point
    /// the framing prefers: the designed look-ahead and the threats near and far, each drawing it by its nearness.
    /// </summary>
    Vector3 CollectThreats(Vector3 me)
    {
        framedCount = 0;
        Add(me + new Vector3(0f, BodyMiddle, 0f), 0f);
        var sum = (me + ControllPlayer.CameraAim) * AheadWeight;
        float weight = AheadWeight;
        for (int t = 0; t < threats.Length; t++)
        {
            FetchAhead(t);
            ref var th = ref threats[t];
            if (!th.Object.Exists || !th.Object.CompareTag(Tags.Enemy)) continue;
            var at = Ground(th.Transform.Position);
            float d = Vector3.Distance(at, me);
            if (d > ThreatReach) continue;
            bool frame, pull;
            if (th.Soldier is { } s)
            {
                // The cheap test first: one within its range and the lead needs no second look at where the player stands.
                frame = (s.live > 0 && d <= s.maxdis + SoldierLead) || s.IsEngaging;
                pull = frame;
            }
            else if (th.Zombie is { } z)
            {
                pull = z.HasRisen;
                frame = pull && d <= ZombieFrame;
            }
            else continue;
            if (frame) Add(at + new Vector3(0f, BodyMiddle, 0f), d);
            if (pull)
            {
                // Near threats draw the view hard, far ones a little.
                float w = 0.25f + 0.75f * Math.Clamp(1f - (d - 12f) / 48f, 0f, 1f);
                sum += at * w;
                weight += w;
            }
        }
        return sum / weight;
    }

    /// <summary>A crowd's opponents lie far apart in memory: what a threat's step reads is asked for a few steps ahead.</summary>
    void FetchAhead(int t)
    {
        if (t + 6 < threats.Length)
        {
            ref var far = ref threats[t + 6];
            CacheHint.Fetch(far.Object);
            CacheHint.FetchWide(far.Soldier);
            CacheHint.FetchWide(far.Zombie);
        }
        if (t + 3 < threats.Length)
        {
            ref var near = ref threats[t + 3];
            CacheHint.Fetch(near.Transform);
            CacheHint.Fetch(near.Zombie?.ene);
        }
    }

    void Add(Vector3 point, float distance)
    {
        // Only the nearest are framed: a crowd round the soldier could not fit the window anyway.
        if (framedCount == framed.Length && distance >= framedDistance[framedCount - 1]) return;
        int at = framedCount < framed.Length ? framedCount++ : framedCount - 1;
        while (at > 1 && framedDistance[at - 1] > distance)
        {
            framed[at] = framed[at - 1];
            framedDistance[at] = framedDistance[at - 1];
            at--;
        }
        framed[at] = point;
        framedDistance[at] = distance;
    }

    /// <summary>The least zoom at which a camera looking at <paramref name="look"/> shows the first <paramref name="count"/> framed points.</summary>
    float ZoomNeeded(Vector3 look, int count)
    {
        float k = 0f;
        for (int e = 0; e < planes.Length; e++)
        {
            ref var p = ref planes[e];
            // The soldier is framed[0], and the only point the soldier's planes hold.
            int first = e < 4 ? 1 : 0, last = e < 4 ? count : 1;
            for (int i = first; i < last; i++)
                k = MathF.Max(k, -Vector3.Dot(p.Normal, framed[i] - look) / p.PerZoom);
        }
        return k;
    }

    /// <summary>How many of the first <paramref name="count"/> framed points (the soldier always) some look point shows at <see cref="ZoomOut"/>.</summary>
    int MostThatFit(int count)
    {
        // Fewer points never need more room, so the count that fits is found by halving.
        int lo = 1, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (Feasible(mid, ZoomOut)) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The least zoom, up to <see cref="ZoomOut"/>, at which some look point shows the first <paramref name="count"/> points.</summary>
    float LeastZoom(int count)
    {
        float lo = 0f, hi = ZoomOut;
        for (int step = 0; step < 20; step++)
        {
            float mid = (lo + hi) / 2f;
            if (Feasible(count, mid)) hi = mid;
            else lo = mid;
        }
        return hi;
    }

    bool Feasible(int count, float k)
    {
        var region = Region(count, k);
        return region.ZLow <= region.ZHigh;
    }

    /// <summary>
    /// The look points at zoom <paramref name="k"/> that show the first <paramref name="count"/> framed points: x
    /// between lines in z, z in an interval. Without <paramref name="soldierMargins"/> the soldier may come as near
    /// the window's edges as the threats.
    /// </summary>
    LookRegion Region(int count, float k, bool soldierMargins = true)
    {
        var r = new LookRegion { ZLow = float.NegativeInfinity, ZHigh = float.PositiveInfinity, XLow = float.NegativeInfinity, XHigh = float.PositiveInfinity };
        for (int e = 0; e < planes.Length; e++)
        {
            ref var p = ref planes[e];
            // The soldier is framed[0]: held by its own planes, or without them by the threats' like any of them.
            if (e >= 4 && !soldierMargins) break;
            int first = e < 4 && soldierMargins ? 1 : 0, last = e < 4 ? count : 1;
            if (first >= last) continue;
            // n.x L.x + n.z L.z <= min over points of n.P, plus k times the plane's give.
            float c = float.PositiveInfinity;
            for (int i = first; i < last; i++) c = MathF.Min(c, Vector3.Dot(p.Normal, framed[i]));
            c += k * p.PerZoom;
            r.Add(p.Normal.X, p.Normal.Z, c);
        }
        r.Close();
        return r;
    }

    /// <summary>The look point of the region nearest in z, then in x, to <paramref name="preferred"/>; the preferred one if the region is empty.</summary>
    Vector3 Nearest(Vector3 preferred, int count, float k) => Nearest(preferred, Region(count, k));

    static Vector3 Nearest(Vector3 preferred, in LookRegion r)
    {
        if (r.ZLow > r.ZHigh) return preferred;
        float z = Math.Clamp(preferred.Z, r.ZLow, r.ZHigh);
        r.XRange(z, out float lo, out float hi);
        float x = lo <= hi ? Math.Clamp(preferred.X, lo, hi) : (lo + hi) / 2f;
        return new Vector3(x, 0f, z);
    }

    /// <summary>
    /// Moves the look point so that the view stays over the map, within <see cref="BoundsMargin"/> of its walls, as
    /// far as the framed points allow; on an axis where the view is wider than the map it is centred on the map.
    /// The framed points come first: where they need the view beyond a wall, it goes beyond. The map comes before
    /// the soldier's own wider margins, though: at a wall the soldier may stand nearer the window's edge (the
    /// controls there go see-through over it).
    /// </summary>
    Vector3 KeepOverMap(Vector3 look, float k)
    {
        if (!hasBounds) return look;
        FootprintSpan(k, out float x0, out float x1, out float z0, out float z1);
        float m = BoundsMargin;
        var wanted = new Vector3(
            Within(look.X, boundsMin.X - m - x0, boundsMax.X + m - x1),
            0f,
            Within(look.Z, boundsMin.Z - m - z0, boundsMax.Z + m - z1));
        return Nearest(wanted, Region(framedCount, k, soldierMargins: false));
    }

    /// <summary><paramref name="v"/> held to [lo, hi]; the middle of the two when the interval is empty.</summary>
    static float Within(float v, float lo, float hi) => lo <= hi ? Math.Clamp(v, lo, hi) : (lo + hi) / 2f;

    /// <summary>The box on the ground that the whole window covers, relative to the look point, at zoom <paramref name="k"/>.</summary>
    void FootprintSpan(float k, out float x0, out float x1, out float z0, out float z1)
    {
        x0 = z0 = float.PositiveInfinity;
        x1 = z1 = float.NegativeInfinity;
        for (int j = 0; j < 4; j++)
        {
            var g = footprint[j] * k;
            x0 = MathF.Min(x0, g.X);
            x1 = MathF.Max(x1, g.X);
            z0 = MathF.Min(z0, g.Z);
            z1 = MathF.Max(z1, g.Z);
        }
    }

    /// <summary>The window's four edge planes (shrunk by the margins) and its corners on the ground, for this screen.</summary>
    void BuildPlanes(Camera camera, Vector2 screen)
    {
        planesFor = screen;
        float aspect = screen.X / MathF.Max(screen.Y, 1f);
        float f = camera.Focal(aspect);
        var back = ControllPlayer.CameraOffset - ControllPlayer.CameraAim;
        var turn = Rotations.LookRotation(-back, Vector3.UnitY);
        SetPlanes(0, f, aspect, SideMargin, BottomMargin, TopMargin, turn, back);
        float clear = MathF.Min(0.45f, SoldierClearHeight * Canvas.ScaleFor(screen) / MathF.Max(screen.Y, 1f));
        SetPlanes(4, f, aspect, SoldierSideMargin, clear, TopMargin, turn, back);
        // The window's corners cast to the ground from a camera looking at the origin.
        var from = back;
        int j = 0;
        foreach (var (nx, ny) in Corners)
        {
            var dir = Vector3.Transform(new Vector3(nx * aspect / f, ny / f, 1f), turn);
            float t = dir.Y < -1e-4f ? -from.Y / dir.Y : 400f;
            footprint[j++] = from + dir * t;
        }
    }

    static readonly (float X, float Y)[] Corners = [(-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f)];

    void SetPlanes(int first, float f, float aspect, float side, float bottom, float top, Quaternion turn, Vector3 back)
    {
        float x0 = -1f + 2f * side, x1 = 1f - 2f * side;
        float y0 = -1f + 2f * bottom, y1 = 1f - 2f * top;
        // Inward normals in the camera's frame: a point at v (view space) is inside when n . v >= 0.
        SetPlane(first, new Vector3(f / aspect, 0f, -x0), turn, back);
        SetPlane(first + 1, new Vector3(-f / aspect, 0f, x1), turn, back);
        SetPlane(first + 2, new Vector3(0f, f, -y0), turn, back);
        SetPlane(first + 3, new Vector3(0f, -f, y1), turn, back);
    }

    void SetPlane(int e, Vector3 local, Quaternion turn, Vector3 back)
    {
        var n = Vector3.Normalize(Vector3.Transform(local, turn));
        planes[e] = new Plane { Normal = n, PerZoom = -Vector3.Dot(n, back) };
    }

    static Vector3 Ground(Vector3 p) => new(p.X, 0f, p.Z);

    /// <summary>Look points with x between lines in z and z in an interval, built from conditions a x + b z &lt;= c.</summary>
    struct LookRegion
    {
        public float ZLow, ZHigh, XLow, XHigh;

        // Up to three conditions of each side that depend on z: x <= (c - b z) / a or x >= ...
        Vector3 up0, up1, up2, low0, low1, low2;
        int ups, lows;

        public void Add(float a, float b, float c)
        {
            if (MathF.Abs(a) < 1e-6f)
            {
                // b z <= c.
                if (b > 1e-6f) ZHigh = MathF.Min(ZHigh, c / b);
                else if (b < -1e-6f) ZLow = MathF.Max(ZLow, c / b);
                else if (c < 0f) ZLow = float.PositiveInfinity;
                return;
            }
            // x <= c/a - (b/a) z when a > 0; x >= that when a < 0. Kept as (c/a, -b/a).
            var line = new Vector3(c / a, -b / a, 0f);
            if (a > 0f)
            {
                if (MathF.Abs(b) < 1e-6f) XHigh = MathF.Min(XHigh, line.X);
                else Put(ref ups, ref up0, ref up1, ref up2, line);
            }
            else
            {
                if (MathF.Abs(b) < 1e-6f) XLow = MathF.Max(XLow, line.X);
                else Put(ref lows, ref low0, ref low1, ref low2, line);
            }
        }

        static void Put(ref int n, ref Vector3 a, ref Vector3 b, ref Vector3 c, Vector3 line)
        {
            if (n == 0) a = line;
            else if (n == 1) b = line;
            else c = line;
            n++;
        }

        readonly Vector3 Up(int i) => i == 0 ? up0 : i == 1 ? up1 : up2;

        readonly Vector3 Low(int i) => i == 0 ? low0 : i == 1 ? low1 : low2;

        /// <summary>Narrows the z interval to where some x fits: every lower line under every upper one.</summary>
        public void Close()
        {
            for (int u = -1; u < ups; u++)
            {
                var hi = u < 0 ? new Vector3(XHigh, 0f, 0f) : Up(u);
                for (int l = -1; l < lows; l++)
                {
                    var lo = l < 0 ? new Vector3(XLow, 0f, 0f) : Low(l);
                    // lo.X + lo.Y z <= hi.X + hi.Y z  ->  (lo.Y - hi.Y) z <= hi.X - lo.X.
                    float a = lo.Y - hi.Y, c = hi.X - lo.X;
                    if (float.IsNaN(c)) continue;
                    if (a > 1e-6f) ZHigh = MathF.Min(ZHigh, c / a);
                    else if (a < -1e-6f) ZLow = MathF.Max(ZLow, c / a);
                    else if (c < 0f) ZLow = float.PositiveInfinity;
                }
            }
        }

        /// <summary>The x interval at height <paramref name="z"/>.</summary>
        public readonly void XRange(float z, out float lo, out float hi)
        {
            lo = XLow;
            hi = XHigh;
            for (int u = 0; u < ups; u++) hi = MathF.Min(hi, Up(u).X + Up(u).Y * z);
            for (int l = 0; l < lows; l++) lo = MathF.Max(lo, Low(l).X + Low(l).Y * z);
        }
    }
}
