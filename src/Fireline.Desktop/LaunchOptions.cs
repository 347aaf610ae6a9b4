using Fireline.Game;

namespace Fireline.Desktop;

/// <summary>What the command line asked for; filled by <see cref="CommandLine.Parse"/>.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>No window and no audio: frames are simulated on a fixed step.</summary>
    public bool Headless { get; set; }

    /// <summary>Frames to run before quitting; null runs until the window closes (or forever headless).</summary>
    public int? Frames { get; set; }

    /// <summary>Seconds per frame for every frame; null means 1/60 headless and the measured time in the window.</summary>
    public float? FixedDt { get; set; }

    /// <summary>Index in the game's scene list of the scene to start in.</summary>
    public int SceneIndex { get; set; } = SceneIds.LogoIndex;

    /// <summary>Directory of the progress store; null for the user's data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Store values written before the start, in command-line order.</summary>
    public List<KeyValuePair<string, int>> Sets { get; } = new();

    public bool PrintStore { get; set; }

    /// <summary>Seed of the game's random draws; null picks a fresh one per run.</summary>
    public int? Seed { get; set; }

    /// <summary>Level file played in place of the built-in map at the chosen level; null plays the built-in maps.</summary>
    public string? MapFile { get; set; }

    /// <summary>PNG file the last window frame is saved to.</summary>
    public string? Screenshot { get; set; }

    public int Width { get; set; } = DefaultWidth;

    public int Height { get; set; } = DefaultHeight;

    /// <summary>--width or --height was given: the window opens at that size rather than the remembered (or, for a replay, the recorded) one.</summary>
    public bool WindowSizeGiven { get; set; }

    public bool Fullscreen { get; set; }

    public bool Mute { get; set; }

    /// <summary>Draw the cheap look (<see cref="Rendering.Renderer.Low"/>).</summary>
    public bool LowDetail { get; set; }

    /// <summary>Report the network as unreachable instead of asking the machine.</summary>
    public bool Offline { get; set; }

    public bool Help { get; set; }

    /// <summary>Print the version and stop.</summary>
    public bool Version { get; set; }

    /// <summary>The demo bot plays, through the same input a player uses.</summary>
    public bool Autoplay { get; set; }

    /// <summary>File the game played is recorded to; null records nothing.</summary>
    public string? RecordFile { get; set; }

    /// <summary>Replay file played back in place of a game; null plays a game.</summary>
    public string? ReplayFile { get; set; }
}
