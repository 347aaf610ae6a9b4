namespace Fireline.Engine.Settings;

/// <summary>
/// What the player sets for the machine rather than for the game's progress: the volumes, vertical sync and whether
/// the house's interstitials come up. The game changes them from its settings screens; the platform applies them
/// (the sync) and keeps them between runs, beside the window's settings, never in the progress store.
/// <see cref="Changes"/> counts the changes, so a platform can apply and save only when there is something new.
/// </summary>
public sealed class PlayerSettings
{
    float master = 1f, effects = 1f;
    bool vsync = true, interstitials = true;

    /// <summary>Every sound's volume, 0 to 1; values outside are clamped.</summary>
    public float MasterVolume
    {
        get => master;
        set => Set(ref master, Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f));
    }

    /// <summary>The sound effects' volume, 0 to 1, under the master volume; values outside are clamped.</summary>
    public float EffectsVolume
    {
        get => effects;
        set => Set(ref effects, Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f));
    }

    /// <summary>The picture waits for the screen's refresh.</summary>
    public bool VSync
    {
        get => vsync;
        set => Set(ref vsync, value);
    }

    /// <summary>The house's interstitials come up on screen; off, each attempt is still counted.</summary>
    public bool InterstitialAds
    {
        get => interstitials;
        set => Set(ref interstitials, value);
    }

    /// <summary>What a sound effect's own volume is multiplied by.</summary>
    public float EffectsGain => master * effects;

    /// <summary>How many times a setting has changed value.</summary>
    public int Changes { get; private set; }

    void Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Changes++;
    }
}
