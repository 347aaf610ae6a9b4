using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle;

/// <summary>
/// A short-lived effect (muzzle flash, tap marker, impact spark) that animates its scale and fades, then removes
/// its own object: nothing else ever removes an effect.
/// </summary>
public sealed class TimedEffect : Behaviour, IRecyclable
{
    Vector3 restScale;
    Model? model;
    float age;

    /// <summary>Seconds from the effect's first frame to its removal.</summary>
    public float Lifetime { get; set; } = 0.3f;

    /// <summary>Scale factor reached at the end of the lifetime (1 keeps the size).</summary>
    public float EndScale { get; set; } = 1f;

    /// <summary>Pulses per second of a throbbing effect; 0 for none.</summary>
    public float PulseRate { get; set; }

    /// <summary>How far a pulse swells, as a fraction of the size.</summary>
    public float PulseDepth { get; set; }

    /// <summary>Degrees per second about the effect's own vertical axis.</summary>
    public float Spin { get; set; }

    /// <summary>Fades the model out over the last part of the lifetime.</summary>
    public bool Fade { get; set; } = true;

    /// <summary>A recycled copy starts its life again; Start reads the rest pose anew.</summary>
    public void Recycle() => age = 0f;

    protected override void Start()
    {
        restScale = Transform.LocalScale;
        model = Owner.GetComponent<Model>();
    }

    protected override void Update()
    {
        age += DeltaTime;
        if (age >= Lifetime)
        {
            Destroy(Owner);
            return;
        }
        float t = age / Lifetime;
        float size = 1f + (EndScale - 1f) * t;
        if (PulseRate > 0f) size *= 1f + PulseDepth * MathF.Sin(age * PulseRate * MathF.Tau);
        Transform.LocalScale = restScale * size;
        if (Spin != 0f) Transform.LocalRotation *= Rotations.Yaw(Spin * DeltaTime);
        if (Fade && model != null)
        {
            float alpha = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
            model.Tint = Rgba.White.WithAlpha((byte)(255f * Math.Clamp(alpha, 0f, 1f)));
        }
    }
}
