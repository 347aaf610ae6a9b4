using Fireline.Engine.Ads;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Content.Levels;
using Fireline.Game.Replays;

namespace Fireline.Desktop;

/// <summary>
/// A run as it will start: the options, the store, and what was settled from them or from a replay's header
/// (seed, start scene, level, network answer, screen size), plus the recorder when the run is recorded.
/// </summary>
sealed class RunSetup
{
    RunSetup(LaunchOptions options, ProgressStore store)
    {
        Options = options;
        Store = store;
    }

    public LaunchOptions Options { get; }

    public ProgressStore Store { get; }

    public int Seed { get; private init; }

    public int SceneIndex { get; private init; }

    public LevelData? Level { get; private init; }

    /// <summary>The text of the --map level, as read, for a recording's header.</summary>
    public string? LevelText { get; private init; }

    public required INetworkStatus Network { get; init; }

    /// <summary>The network answer a recording holds, asked once at the start so that a replay can give it again.</summary>
    public bool NetworkReachable { get; private init; }

    /// <summary>
    /// The house's interstitials come up on screen until closed. Only a player at the window can close one, so
    /// headless and offline runs show none; a replay shows them as its recording did, since the close is in its input.
    /// </summary>
    public bool ShowInterstitials { get; private init; }

    /// <summary>A replay's recorded HOUSE ADS choice at the start, which its player's settings start from; null for a game.</summary>
    public bool? RecordedHouseAds { get; private init; }

    /// <summary>The window a replay opens, at its recorded size unless --width or --height say otherwise.</summary>
    public int Width { get; private init; }

    public int Height { get; private init; }

    public ReplayWriter? Recorder { get; set; }

    public static RunSetup ForGame(LaunchOptions options, ProgressStore store, LevelData? level, string? levelText)
    {
        bool recorded = options.RecordFile != null;
        // A recorded run holds one network answer throughout; the others ask the machine each time.
        bool reachable = !options.Offline && recorded && new SystemNetworkStatus().IsReachable;
        return new RunSetup(options, store)
        {
            Seed = options.Seed ?? Environment.TickCount,
            SceneIndex = options.SceneIndex,
            Level = level,
            LevelText = levelText,
            ShowInterstitials = !options.Headless && !options.Offline,
            Network = options.Offline || recorded ? new FixedNetworkStatus(reachable) : new SystemNetworkStatus(),
            NetworkReachable = reachable,
            Width = options.Width,
            Height = options.Height,
        };
    }

    public static RunSetup ForReplay(LaunchOptions options, ProgressStore store, LevelData? level, Replay replay)
    {
        var header = replay.Header;
        return new RunSetup(options, store)
        {
            Seed = header.Seed,
            SceneIndex = header.SceneIndex,
            Level = level,
            ShowInterstitials = header.ShowInterstitials,
            RecordedHouseAds = header.HouseAds,
            Network = new FixedNetworkStatus(header.NetworkReachable),
            NetworkReachable = header.NetworkReachable,
            Width = options.WindowSizeGiven ? options.Width : header.Width,
            Height = options.WindowSizeGiven ? options.Height : header.Height,
        };
    }

    /// <summary>
    /// The header a recording of this run starts with, in a window of the given size, the player's HOUSE ADS choice
    /// as it starts; the store is taken as it stands now.
    /// </summary>
    public ReplayHeader RecordedHeader(int width, int height, bool houseAds) => new()
    {
        GameVersion = GameInfo.Version,
        Seed = Seed,
        SceneIndex = SceneIndex,
        Width = width,
        Height = height,
        NetworkReachable = NetworkReachable,
        ShowInterstitials = ShowInterstitials,
        HouseAds = houseAds,
        Store = Store.Snapshot(),
        LevelText = LevelText,
    };
}
