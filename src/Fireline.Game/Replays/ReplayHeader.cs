namespace Fireline.Game.Replays;

/// <summary>Everything a replay needs before its first frame: how the recorded run was set up.</summary>
public sealed class ReplayHeader
{
    /// <summary>Format version of the file; a reader takes this one and older.</summary>
    public int FormatVersion { get; init; } = ReplayText.FormatVersion;

    /// <summary>The game version that recorded it (<see cref="GameInfo.Version"/>).</summary>
    public required string GameVersion { get; init; }

    public required int Seed { get; init; }

    /// <summary>Index in the game's scene list of the scene the run started in.</summary>
    public required int SceneIndex { get; init; }

    /// <summary>The window's size at the start, in pixels (headless: the size scripts were told).</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>The network answer the game got; a recorded run holds one answer throughout.</summary>
    public bool NetworkReachable { get; init; }

    /// <summary>The house's interstitials came up on screen until closed (a window's play), rather than only being counted.</summary>
    public bool ShowInterstitials { get; init; }

    /// <summary>
    /// The player's own choice, as the run started, that the house's interstitials come up (the settings' HOUSE ADS).
    /// A change during the run is in the recorded input; the replay starts from this value so that it lands the same.
    /// </summary>
    public bool HouseAds { get; init; } = true;

    /// <summary>The whole progress store as the run started, sorted by key.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Store { get; init; } = [];

    /// <summary>The text of the level played in place of the chosen built-in map (--map), or null.</summary>
    public string? LevelText { get; init; }
}
