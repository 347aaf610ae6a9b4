using Fireline.Engine.Animation;
using Fireline.Engine.Core;

namespace Fireline.Game.Battle.Effects;

/// <summary>
/// Lights a struck model up for a moment: every part's colour goes toward white and back to its own. Not a script:
/// its owner calls <see cref="Tick"/> from its own frame, so that a crowd pays nothing for flashes it is not showing.
/// </summary>
public sealed class HitFlash
{
    /// <summary>Seconds a flash of a bullet's hit lasts.</summary>
    public const float Seconds = 0.14f;

    /// <summary>How far toward white a hit takes the colours at once, 0 to 1.</summary>
    public const float HitStrength = 0.75f;

    Model? model;
    Rgba[] rest = [];
    float left;
    float length = Seconds;
    float strength;

    /// <summary>The flash is up.</summary>
    public bool IsLit => left > 0f;

    /// <summary>Makes room for the colours of a model of this many parts now, so that no flash allocates during play.</summary>
    public void Reserve(int parts)
    {
        if (rest.Length < parts) rest = new Rgba[parts];
    }

    /// <summary>
    /// Starts a flash on <paramref name="target"/> (a struck model), or starts the current one again. A flash that
    /// moves to another model puts the first one's colours back.
    /// </summary>
    public void Strike(Model? target, float seconds = Seconds, float howStrong = HitStrength)
    {
        if (target == null) return;
        if (IsLit && target != model) Restore();
        if (!IsLit)
        {
            model = target;
            var parts = target.Parts;
            // Its own colours as they are now, taken again with each flash: other scripts may change them between two.
            if (rest.Length < parts.Count) rest = new Rgba[parts.Count];
            for (int i = 0; i < parts.Count; i++) rest[i] = parts[i].Color;
        }
        left = length = seconds;
        strength = howStrong;
        Paint(strength);
    }

    /// <summary>
    /// Advances the flash by <paramref name="dt"/> seconds; the colours are the model's own again when it ends.
    /// Returns whether it is still up, for an owner that keeps that beside its own fields.
    /// </summary>
    public bool Tick(float dt)
    {
        if (!IsLit) return false;
        left -= dt;
        if (left <= 0f)
        {
            Restore();
            return false;
        }
        float k = left / length;
        Paint(strength * k * k);
        return true;
    }

    /// <summary>Ends the flash at once, the model's colours back.</summary>
    public void Restore()
    {
        left = 0f;
        if (model == null) return;
        var parts = model.Parts;
        for (int i = 0; i < parts.Count && i < rest.Length; i++) parts[i].Color = rest[i];
        model = null;
    }

    void Paint(float k)
    {
        if (model == null) return;
        var parts = model.Parts;
        for (int i = 0; i < parts.Count && i < rest.Length; i++)
        {
            var c = rest[i];
            parts[i].Color = Rgba.Lerp(c, Rgba.White with { A = c.A }, k);
        }
    }
}
