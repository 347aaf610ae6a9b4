using System.Numerics;
using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle.Effects;

/// <summary>
/// How one part of a <see cref="Burst"/> moves: from its rest place along <paramref name="Velocity"/> (in the effect's
/// own frame, slowed by <paramref name="Drag"/> per second, pulled down by <paramref name="Gravity"/>), its size going to
/// <paramref name="EndScale"/> of its rest size, its alpha fading out from <paramref name="FadeFrom"/> of its life on.
/// </summary>
public readonly record struct BurstPiece(int Part, Vector3 Velocity, float Lifetime, float EndScale = 1f, float Gravity = 0f,
    float Drag = 0f, float FadeFrom = 0f);

/// <summary>
/// A short effect whose parts fly apart, grow and fade each on its own (sparks, dust, clods of earth), then removes
/// its own object: nothing else removes an effect. Copies are recycled; each copy's pieces are the template's.
/// </summary>
public sealed class Burst : Behaviour, IRecyclable
{
    readonly BurstPiece[] pieces;
    readonly Vector3[] restPosition;
    readonly Vector3[] restSize;
    readonly byte[] restAlpha;
    readonly float lifetime;
    Model? model;
    bool captured;
    float age;
    float pace;

    /// <param name="pieces">The moving parts, by index into the model built on the same object.</param>
    public Burst(BurstPiece[] pieces)
    {
        this.pieces = pieces;
        restPosition = new Vector3[pieces.Length];
        restSize = new Vector3[pieces.Length];
        restAlpha = new byte[pieces.Length];
        foreach (var p in pieces) lifetime = MathF.Max(lifetime, p.Lifetime);
    }

    /// <summary>Seconds from the first frame to the removal: the longest piece's life.</summary>
    public float Lifetime => lifetime;

    /// <summary>The capped pool this copy counts against, told when the copy goes; null for none.</summary>
    internal PooledEffect? Pool { get; init; }

    /// <summary>A recycled copy flies again from the start; its model comes back as built.</summary>
    public void Recycle() => age = 0f;

    protected override void Start()
    {
        model = Owner.GetComponent<Model>();
        if (model == null) return;
        if (!captured)
        {
            captured = true;
            for (int i = 0; i < pieces.Length; i++)
            {
                var part = model.Parts[pieces[i].Part];
                restPosition[i] = part.Position;
                restSize[i] = part.Size;
                restAlpha[i] = part.Color.A;
            }
        }
        // No two bursts alike: each flies a little faster or slower than the template.
        pace = 0.8f + 0.4f * EffectVariety.Next();
        Pose();
    }

    protected override void OnDestroy() => Pool?.Ended();

    protected override void Update()
    {
        age += DeltaTime;
        if (age >= lifetime)
        {
            Destroy(Owner);
            return;
        }
        Pose();
    }

    void Pose()
    {
        if (model == null) return;
        var parts = model.Parts;
        for (int i = 0; i < pieces.Length; i++)
        {
            ref readonly var p = ref pieces[i];
            var part = parts[p.Part];
            if (age >= p.Lifetime)
            {
                part.Visible = false;
                continue;
            }
            float t = age / p.Lifetime;
            // Distance along the velocity under drag: v (1 - e^(-k t)) / k, which is v t without drag.
            float travel = p.Drag > 0f ? (1f - MathF.Exp(-p.Drag * age)) / p.Drag : age;
            part.Position = restPosition[i] + p.Velocity * (pace * travel) - new Vector3(0, 0.5f * p.Gravity * age * age, 0);
            part.Size = restSize[i] * (1f + (p.EndScale - 1f) * t);
            float alpha = t <= p.FadeFrom ? 1f : 1f - (t - p.FadeFrom) / (1f - p.FadeFrom);
            part.Color = part.Color with { A = (byte)(restAlpha[i] * Math.Clamp(alpha, 0f, 1f)) };
        }
    }
}
