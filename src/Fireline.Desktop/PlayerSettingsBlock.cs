using Fireline.Engine.Settings;

namespace Fireline.Desktop;

/// <summary>
/// The player's settings as lines of the window settings file: the volumes in percent, vsync and the house's
/// interstitials as 0 or 1. Absent keys keep their defaults, so a file written before these settings existed reads
/// as it did.
/// </summary>
public sealed record PlayerSettingsBlock
{
    public static readonly PlayerSettingsBlock Defaults = new();

    public int MasterPercent { get; init; } = 100;

    public int EffectsPercent { get; init; } = 100;

    public bool VSync { get; init; } = true;

    public bool Interstitials { get; init; } = true;

    /// <summary>
    /// Takes <paramref name="key"/>=<paramref name="n"/> if it is one of this block's keys: true with the new block,
    /// or with <paramref name="why"/> set when the value is out of range; false for a key that is not this block's.
    /// </summary>
    public static bool Take(string key, int n, ref PlayerSettingsBlock block, out string? why)
    {
        why = null;
        switch (key)
        {
            case "master_volume" when n is >= 0 and <= 100: block = block with { MasterPercent = n }; return true;
            case "effects_volume" when n is >= 0 and <= 100: block = block with { EffectsPercent = n }; return true;
            case "vsync" when n is 0 or 1: block = block with { VSync = n == 1 }; return true;
            case "interstitials" when n is 0 or 1: block = block with { Interstitials = n == 1 }; return true;
            case "master_volume" or "effects_volume" or "vsync" or "interstitials":
                why = $"{key}={n} is out of range";
                return true;
            default:
                return false;
        }
    }

    public void AppendTo(List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        lines.Add($"master_volume={MasterPercent}");
        lines.Add($"effects_volume={EffectsPercent}");
        lines.Add($"vsync={(VSync ? 1 : 0)}");
        lines.Add($"interstitials={(Interstitials ? 1 : 0)}");
    }

    /// <summary>The settings the game starts with.</summary>
    public PlayerSettings ToSettings() => new()
    {
        MasterVolume = MasterPercent / 100f,
        EffectsVolume = EffectsPercent / 100f,
        VSync = VSync,
        InterstitialAds = Interstitials,
    };

    /// <summary>The settings as they stand at the end of a run, to be written.</summary>
    public static PlayerSettingsBlock From(PlayerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new PlayerSettingsBlock
        {
            MasterPercent = (int)MathF.Round(settings.MasterVolume * 100f),
            EffectsPercent = (int)MathF.Round(settings.EffectsVolume * 100f),
            VSync = settings.VSync,
            Interstitials = settings.InterstitialAds,
        };
    }
}
