using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle;

/// <summary>
/// Fades the walls and props of the map that stand between the camera and the player's soldier to see-through, and
/// back once they no longer hide it. A piece hides the soldier when a sight line from the camera to the soldier's
/// body passes through its box (the box of its drawn parts, so a tree's crown counts, not only its trunk). The map's
/// pieces do not move, so their boxes are taken once, on the first frame, from the map then shown.
/// </summary>
public sealed class CoverFade : Behaviour
{
    /// <summary>Opacity of a piece that hides the soldier, out of 255.</summary>
    public const byte FadedAlpha = 70;

    /// <summary>Opacity change per second while fading out or back in.</summary>
    const float FadeRate = 255f * 6f;

    /// <summary>Points of the soldier's body, from its feet, that the camera must see: shins, belly and head, and both sides.</summary>
    static readonly Vector3[] SightPoints =
    [
        new(0f, 0.4f, 0f),
        new(0f, 1.3f, 0f),
        new(0f, 2.3f, 0f),
        new(-0.5f, 1.3f, 0f),
        new(0.5f, 1.3f, 0f),
    ];

    public ControllPlayer? controller;

    struct Piece
    {
        public SceneObject Object;
        public Model Model;
        public Vector3 Min, Max;
        public float Alpha;
        public bool Hides;
    }

    Piece[] pieces = [];

    protected override void Start()
    {
        // The controller shows the match's map on its own first frame, which comes before this one.
        var found = new List<SceneObject>();
        Scene.FindAllWithTag(Tags.Wall, found);
        var list = new List<Piece>(found.Count);
        foreach (var o in found)
        {
            var model = o.GetComponent<Model>();
            if (model == null || model.Parts.Count == 0) continue;
            Bounds(model, out var min, out var max);
            list.Add(new Piece { Object = o, Model = model, Min = min, Max = max, Alpha = 255f });
        }
        pieces = list.ToArray();
    }

    /// <summary>Whether the piece of the map on this object hides the soldier from the camera, as of the last frame.</summary>
    public bool Hides(SceneObject piece)
    {
        for (int k = 0; k < pieces.Length; k++)
            if (pieces[k].Object == piece) return pieces[k].Hides;
        return false;
    }

    protected override void Update()
    {
        var camera = Scene.MainCamera;
        var c = controller;
        if (camera == null || c == null) return;
        var eye = camera.Transform.Position;
        var feet = c.Transform.Position;
        float step = FadeRate * DeltaTime;
        for (int k = 0; k < pieces.Length; k++)
        {
            ref var p = ref pieces[k];
            if (!p.Object.Exists) continue;
            p.Hides = HidesAny(eye, feet, p.Min, p.Max);
            float target = p.Hides ? FadedAlpha : 255f;
            if (p.Alpha == target) continue;
            p.Alpha = p.Alpha < target ? MathF.Min(target, p.Alpha + step) : MathF.Max(target, p.Alpha - step);
            var tint = p.Model.Tint;
            p.Model.Tint = new Rgba(tint.R, tint.G, tint.B, (byte)MathF.Round(p.Alpha));
        }
    }

    static bool HidesAny(Vector3 eye, Vector3 feet, Vector3 min, Vector3 max)
    {
        for (int i = 0; i < SightPoints.Length; i++)
            if (SegmentMeetsBox(eye, feet + SightPoints[i], min, max)) return true;
        return false;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slab test).</summary>
    public static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = a[axis], v = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>The world box of a model's parts as they stand: each unit primitive fits the cube of side 1 about its centre.</summary>
    static void Bounds(Model model, out Vector3 min, out Vector3 max)
    {
        var t = model.Transform;
        var world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        var joints = model.JointMatrices();
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var parts = model.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            if (!parts[i].Visible) continue;
            var unit = Model.ShapeMatrix(parts[i], joints[i]) * world;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
                var p = Vector3.Transform(local, unit);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
    }
}
