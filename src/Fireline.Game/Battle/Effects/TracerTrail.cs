using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle.Effects;

/// <summary>
/// A bullet's tracer: its streaks trail back from the tip no farther than the bullet has flown, so none reaches back
/// through the gun, and the whole tracer fades over the last part of the bullet's flight instead of going out at once.
/// </summary>
public sealed class TracerTrail : Behaviour, IRecyclable
{
    /// <summary>Seconds of flight after which the tracer starts to fade.</summary>
    public const float FadeFrom = 0.32f;

    /// <summary>How strong the tracer still is when its bullet's flight ends, 0 to 1.</summary>
    public const float FadeTo = 0.25f;

    /// <summary>Length of the streaks at the muzzle, before the bullet has flown.</summary>
    const float ShortestStreak = 0.3f;

    /// <summary>Streaks a tracer has at most: the bullet's model parts past these are left as built.</summary>
    const int MostStreaks = 4;

    // Made with the bullet's copy, not at its first flight: reserved copies are first handed out during play.
    readonly float[] front = new float[MostStreaks];
    readonly float[] length = new float[MostStreaks];
    int streaks = -1;
    Model? model;
    float age;

    /// <summary>Units a second the bullet flies.</summary>
    public float Speed { get; init; } = gunrunning.Speed;

    /// <summary>Seconds the bullet flies at most.</summary>
    public float Flight { get; init; } = gunrunning.Lifetime;

    public void Recycle() => age = 0f;

    // At its creation, not its first frame: a bullet fired during the frame's ticks is drawn once before it starts.
    protected override void Awake()
    {
        model = Owner.GetComponent<Model>();
        if (model == null) return;
        var parts = model.Parts;
        if (streaks < 0)
        {
            streaks = Math.Min(parts.Count, MostStreaks);
            for (int i = 0; i < streaks; i++)
            {
                front[i] = parts[i].Position.Z + parts[i].Size.Z / 2f;
                length[i] = parts[i].Size.Z;
            }
        }
        Trail();
    }

    protected override void Update()
    {
        age += DeltaTime;
        Trail();
    }

    void Trail()
    {
        if (model == null) return;
        float flown = age * Speed;
        var parts = model.Parts;
        for (int i = 0; i < streaks; i++)
        {
            float l = MathF.Min(length[i], MathF.Max(flown, ShortestStreak));
            var p = parts[i];
            p.Size = p.Size with { Z = l };
            p.Position = p.Position with { Z = front[i] - l / 2f };
        }
        float strength = age <= FadeFrom ? 1f : 1f - (1f - FadeTo) * MathF.Min(1f, (age - FadeFrom) / (Flight - FadeFrom));
        model.Tint = Rgba.White.WithAlpha((byte)(255f * strength));
    }
}
