/*
 * Checks that the player's volumes and switches survive a trip through the window settings text,
 * get defaults when their lines are missing, and make the whole text invalid when out of range.
 * The path is PlayerSettings to PlayerSettingsBlock to formatted text, then back through Parse and
 * ToSettings.
 */
using Fireline.Desktop;
using Fireline.Engine.Settings;

namespace Fireline.Tests.Desktop;

/// <summary>The player's settings are kept in the window settings file, beside the window's own lines.</summary>
public class PlayerSettingsFileTests
{
    [Fact]
    public void PlayerSettings_WrittenAndReadBack_AreTheSame()
    {
        var game = new PlayerSettings { MasterVolume = 0.35f, EffectsVolume = 0.8f, VSync = false, InterstitialAds = false };
        var saved = new WindowSettings { Width = 1280, Height = 720, Player = PlayerSettingsBlock.From(game) };
        Assert.True(WindowSettings.Parse(saved.Format(), out var loaded, out string? why), why);
        // This compares by value, so it covers the window's size as well as the player's block.
        Assert.Equal(saved, loaded);
        var back = loaded.Player.ToSettings();
        // Volumes are compared to three decimals, since they pass through text and back to float.
        Assert.Equal(0.35f, back.MasterVolume, 3);
        Assert.Equal(0.8f, back.EffectsVolume, 3);
        Assert.False(back.VSync);
        Assert.False(back.InterstitialAds);
    }

    [Fact]
    public void AFileFromBeforeThePlayerSettings_ReadsWithTheirDefaults()
    {
        Assert.True(WindowSettings.Parse("width=1600\nheight=900\nfullscreen=0\nmonitor=0\n", out var loaded, out _));
        var s = loaded.Player.ToSettings();
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(1f, s.EffectsVolume);
        Assert.True(s.VSync);
        Assert.True(s.InterstitialAds);
    }

    [Theory]
    [InlineData("master_volume=101", "master_volume=101 is out of range")]
    [InlineData("effects_volume=-1", "effects_volume=-1 is out of range")]
    [InlineData("vsync=2", "vsync=2 is out of range")]
    [InlineData("interstitials=7", "interstitials=7 is out of range")]
    public void AValueOutOfRange_IsABadFile_EvenWhenGoodLinesFollow(string line, string expected)
    {
        // In the vsync=2 row a valid vsync=1 follows, yet the parse still fails. The result is the
        // full defaults, so the good width and height lines are not kept either.
        Assert.False(WindowSettings.Parse($"width=1600\nheight=900\n{line}\nvsync=1\n", out var settings, out string? why));
        Assert.Equal(expected, why);
        Assert.Equal(WindowSettings.Defaults, settings);
    }
}
