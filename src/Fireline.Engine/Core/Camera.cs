using System.Numerics;

namespace Fireline.Engine.Core;

/// <summary>A perspective camera looking along its object's forward (+z), with y up.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 50f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 500f;

    /// <summary>
    /// On a screen narrower than this aspect (width over height) the vertical view widens, so that the view across
    /// stays what it is at this aspect and a scene framed for a wide window is not cut at the sides in a tall one.
    /// 0 keeps the vertical view fixed at every aspect.
    /// </summary>
    public float MinimumAspect { get; set; }

    /// <summary>The projection's focal length (1 / tan of half the vertical view) at this aspect (width over height).</summary>
    public float Focal(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * Rotations.Deg2Rad / 2f);
        return MinimumAspect > 0f && aspect < MinimumAspect ? f * aspect / MinimumAspect : f;
    }

    /// <summary>World to view: view space has +x right, +y up, +z into the screen.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space in OpenGL's convention (depth -1 at near, 1 at far), for row vectors.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = Focal(aspect);
        float a = (Far + Near) / (Far - Near);
        float b = -2f * Far * Near / (Far - Near);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, a, 1,
            0, 0, b, 0);
    }

    /// <summary>The ray from the camera through a screen point (pixels, origin top left, y down).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float w = MathF.Max(screenSize.X, 1), h = MathF.Max(screenSize.Y, 1);
        float ndcX = 2f * screenPoint.X / w - 1f;
        float ndcY = 1f - 2f * screenPoint.Y / h;
        float f = Focal(w / h);
        var local = new Vector3(ndcX * (w / h) / f, ndcY / f, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen pixel position of a world point, and whether it is in front of the camera.</summary>
    public bool WorldToScreenPoint(Vector3 world, Vector2 screenSize, out Vector2 screen) =>
        Projection(screenSize).WorldToScreenPoint(world, out screen);

    /// <summary>
    /// The camera's projection onto a screen of this size as it stands now, for projecting many points: the view
    /// is worked out once, not once a point.
    /// </summary>
    public ScreenProjection Projection(Vector2 screenSize)
    {
        float aspect = screenSize.X / MathF.Max(screenSize.Y, 1);
        return new ScreenProjection(ViewMatrix, Focal(aspect), aspect, screenSize, Near);
    }
}

/// <summary>World points to screen pixels for one camera pose and screen size; see <see cref="Camera.Projection"/>.</summary>
public readonly struct ScreenProjection
{
    readonly Matrix4x4 view;
    readonly float focal, aspect, near;
    readonly Vector2 size;
    // The projection's scales from view space straight to pixels, for the quicker projection of looks.
    readonly float pixelsAcross, pixelsUp;

    internal ScreenProjection(Matrix4x4 view, float focal, float aspect, Vector2 size, float near)
    {
        this.view = view;
        this.focal = focal;
        this.aspect = aspect;
        this.size = size;
        this.near = near;
        pixelsAcross = focal / aspect * 0.5f * size.X;
        pixelsUp = focal * 0.5f * size.Y;
    }

    /// <summary>Screen pixel position of a world point, and whether it is in front of the camera.</summary>
    public bool WorldToScreenPoint(Vector3 world, out Vector2 screen)
    {
        var v = Vector3.Transform(world, view);
        screen = default;
        if (v.Z <= near * 0.5f) return false;
        float ndcX = v.X * focal / aspect / v.Z;
        float ndcY = v.Y * focal / v.Z;
        screen = new Vector2((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y);
        return true;
    }

    /// <summary>A world point in the camera's view space, for a look that projects many points and their offsets.</summary>
    public Vector3 ToView(Vector3 world) => Vector3.Transform(world, view);

    /// <summary>A world offset (the step from a point to another) in the camera's view space.</summary>
    public Vector3 ToViewOffset(Vector3 offset) => Vector3.TransformNormal(offset, view);

    /// <summary>
    /// Screen pixel position of a point in view space, and whether it is in front of the camera: a quicker projection
    /// for looks only, which may differ from <see cref="WorldToScreenPoint"/> in the last bits.
    /// </summary>
    public bool ViewToScreenPointForLooks(Vector3 v, out Vector2 screen)
    {
        screen = default;
        if (v.Z <= near * 0.5f) return false;
        float inverse = 1f / v.Z;
        screen = new Vector2(0.5f * size.X + v.X * inverse * pixelsAcross, 0.5f * size.Y - v.Y * inverse * pixelsUp);
        return true;
    }
}

/// <summary>A half line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
