using System.Numerics;
using Fireline.Engine.Core;

namespace Fireline.Engine.Animation;

public enum PartShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
}

/// <summary>
/// One primitive of a model, placed relative to its parent part (or the model's object). Its name is its
/// joint: animation clips pose parts by name. Sizes are full extents in local units: a box is x by y by z,
/// a sphere has diameter x, a cylinder and a capsule have diameter x and height y along their local y.
/// A cylinder or capsule stands on its origin only when <see cref="Centered"/> is false.
/// </summary>
public sealed class ModelPart
{
    public ModelPart(string name, PartShape shape, Vector3 size, Rgba color)
    {
        Name = name;
        Shape = shape;
        Size = size;
        Color = color;
    }

    public string Name { get; }

    public PartShape Shape { get; set; }

    public Vector3 Size { get; set; }

    public Rgba Color { get; set; }

    /// <summary>Index of the parent part in the model, or -1 for the model's root.</summary>
    public int Parent { get; set; } = -1;

    /// <summary>Rest position relative to the parent joint.</summary>
    public Vector3 Position { get; set; }

    /// <summary>Rest rotation relative to the parent joint.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Shape centred on the joint (true) or hanging from it along local -y (false), like a limb from its shoulder.</summary>
    public bool Centered { get; set; } = true;

    Vector3 poseOffset;
    Quaternion poseRotation = Quaternion.Identity;
    Vector3 poseScale = Vector3.One;

    /// <summary>The animator whose last pose is still to go on this part, when read or written; null for none.</summary>
    internal Animator? poser;

    /// <summary>Animated offsets, posed by the animator each frame.</summary>
    public Vector3 PoseOffset
    {
        get => WithPose().poseOffset;
        set => WithPose().poseOffset = value;
    }

    public Quaternion PoseRotation
    {
        get => WithPose().poseRotation;
        set => WithPose().poseRotation = value;
    }

    public Vector3 PoseScale
    {
        get => WithPose().poseScale;
        set => WithPose().poseScale = value;
    }

    /// <summary>This part, with the pose still due from its animator put on first.</summary>
    ModelPart WithPose()
    {
        poser?.ApplyDuePose();
        return this;
    }

    /// <summary>The animator's write, which is the pose due itself.</summary>
    internal void SetPose(in PartPose p)
    {
        poseOffset = p.Offset;
        poseRotation = p.Rotation;
        poseScale = p.Scale;
    }

    public bool Visible { get; set; } = true;

    /// <summary>
    /// Light rather than matter (a flash, a spark, a tracer): drawn unlit, at its own colour in any light, over the
    /// solid and see-through parts, hiding nothing behind it from the depth test.
    /// </summary>
    public bool Glow { get; set; }
}

/// <summary>A low-poly model made of primitives, drawn at its object's transform.</summary>
public sealed class Model : Component
{
    readonly List<ModelPart> parts = new();
    Matrix4x4[] local = [];

    public IReadOnlyList<ModelPart> Parts => parts;

    /// <summary>Radius of the round shadow drawn under the model on the ground; 0 for none.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>Multiplies every part's colour, e.g. to flash a model when hit.</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Adds a part; the parent, if given by name, must have been added before.</summary>
    public ModelPart Add(ModelPart part, string? parent = null)
    {
        if (parent != null)
        {
            int p = IndexOf(parent);
            if (p < 0) throw new ArgumentException($"model has no part '{parent}'", nameof(parent));
            part.Parent = p;
        }
        parts.Add(part);
        return part;
    }

    public ModelPart Add(string name, PartShape shape, Vector3 size, Rgba color, Vector3 position, string? parent = null, bool centered = true) =>
        Add(new ModelPart(name, shape, size, color) { Position = position, Centered = centered }, parent);

    public int IndexOf(string name)
    {
        for (int i = 0; i < parts.Count; i++)
            if (parts[i].Name == name) return i;
        return -1;
    }

    public ModelPart? Find(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : parts[i];
    }

    /// <summary>
    /// Each part's joint transform relative to the model's object, posed. Valid until the next call;
    /// parents come before children, so one pass suffices.
    /// </summary>
    public ReadOnlySpan<Matrix4x4> JointMatrices()
    {
        if (local.Length != parts.Count) local = new Matrix4x4[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var m = Matrix4x4.CreateScale(p.PoseScale)
                  * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(p.Rotation * p.PoseRotation))
                  * Matrix4x4.CreateTranslation(p.Position + p.PoseOffset);
            local[i] = p.Parent >= 0 ? m * local[p.Parent] : m;
        }
        return local;
    }

    /// <summary>The matrix that places a unit primitive of the part's shape: size, then centring, then the joint.</summary>
    public static Matrix4x4 ShapeMatrix(ModelPart part, in Matrix4x4 joint)
    {
        var offset = part.Centered ? Vector3.Zero : new Vector3(0, -part.Size.Y / 2f, 0);
        return Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateTranslation(offset) * joint;
    }

    // ---- recycling: the parts as the template's build left them ----

    struct BuiltPart
    {
        public ModelPart Part;
        public PartShape Shape;
        public Vector3 Size, Position, PoseOffset, PoseScale;
        public Quaternion Rotation, PoseRotation;
        public Rgba Color;
        public int Parent;
        public bool Centered, Visible, Glow;
    }

    BuiltPart[] built = [];
    float builtShadow;
    Rgba builtTint;

    internal override bool CanRecycle => true;

    internal override void CaptureBuilt()
    {
        builtShadow = ShadowRadius;
        builtTint = Tint;
        built = new BuiltPart[parts.Count];
        for (int i = 0; i < built.Length; i++)
        {
            var p = parts[i];
            built[i] = new BuiltPart
            {
                Part = p,
                Shape = p.Shape,
                Size = p.Size,
                Position = p.Position,
                PoseOffset = p.PoseOffset,
                PoseScale = p.PoseScale,
                Rotation = p.Rotation,
                PoseRotation = p.PoseRotation,
                Color = p.Color,
                Parent = p.Parent,
                Centered = p.Centered,
                Visible = p.Visible,
                Glow = p.Glow,
            };
        }
    }

    internal override void RestoreBuilt()
    {
        ShadowRadius = builtShadow;
        Tint = builtTint;
        parts.Clear();
        for (int i = 0; i < built.Length; i++)
        {
            ref readonly var b = ref built[i];
            var p = b.Part;
            p.Shape = b.Shape;
            p.Size = b.Size;
            p.Position = b.Position;
            p.PoseOffset = b.PoseOffset;
            p.PoseScale = b.PoseScale;
            p.Rotation = b.Rotation;
            p.PoseRotation = b.PoseRotation;
            p.Color = b.Color;
            p.Parent = b.Parent;
            p.Centered = b.Centered;
            p.Visible = b.Visible;
            p.Glow = b.Glow;
            parts.Add(p);
        }
    }

    protected internal override void OnAttached() => Scene.Animation.Register(this);

    internal override void Reserve(int copies) => Scene.Animation.ReserveModels(copies);

    protected internal override void OnDetached() => Scene.Animation.Unregister(this);
}
