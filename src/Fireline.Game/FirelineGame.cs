using Fireline.Engine.Ads;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Settings;
using Fireline.Engine.Store;
using Fireline.Game.Autoplay;
using Fireline.Game.Content.Levels;
using Fireline.Game.Menu;
using Fireline.Game.Scenes;

namespace Fireline.Game;

/// <summary>What a run of the game is made of, beside its scenes.</summary>
public sealed class GameOptions
{
    public required ProgressStore Store { get; init; }

    public IAudioBackend Audio { get; init; } = SilentAudio.Instance;

    public IInputSource Input { get; init; } = NoInput.Instance;

    public IAdService? Ads { get; init; }

    public INetworkStatus? Network { get; init; }

    public int Seed { get; init; }

    /// <summary>
    /// A level file played in place of the built-in map at the chosen level; null plays the built-in maps.
    /// It is read when the runtime is created, so a bad file fails there, with the loader's one-line message.
    /// </summary>
    public string? MapFile { get; init; }

    /// <summary>A level already read and parsed, played like <see cref="MapFile"/>; it wins when both are given.</summary>
    public LevelData? Map { get; init; }

    /// <summary>
    /// The level of <see cref="Map"/> or <see cref="MapFile"/> is the player's own (--map), not a stand-in for the
    /// built-in one (tests): its battles pay nothing, count nothing and mark no built-in map.
    /// </summary>
    public bool OwnLevel { get; init; }

    /// <summary>
    /// The house's interstitials come up on screen until closed (the window's play); off, they are only counted
    /// (tests, headless runs, --offline).
    /// </summary>
    public bool ShowInterstitials { get; init; }

    /// <summary>
    /// Receives every frame's input as the scripts read it, after the demo bot's and the player's input are merged;
    /// null records nothing.
    /// </summary>
    public IFrameRecorder? Recorder { get; init; }

    /// <summary>The player's volumes, sync and ad choice, kept by the platform between runs; null starts from the defaults.</summary>
    public PlayerSettings? Settings { get; init; }

    /// <summary>The demo bot plays: the runtime's input comes from it, with <see cref="Input"/> kept for the screen size and the window's keys.</summary>
    public bool Autoplay { get; init; }
}

/// <summary>The game's scene list and the one way to start a run.</summary>
public static class FirelineGame
{
    /// <summary>The scene list, in build order: each scene at its <see cref="SceneIds"/> index, under its name there.</summary>
    public static IReadOnlyList<SceneDefinition> Scenes { get; } = SceneList(null, false);

    /// <summary>
    /// A fresh runtime with the game's scenes. The registered instances of an earlier run are cleared,
    /// so each run starts as the game does on a device.
    /// </summary>
    /// <exception cref="LevelFormatException">The <see cref="GameOptions.MapFile"/> cannot be read or is not a valid level.</exception>
    public static Runtime CreateRuntime(GameOptions options)
    {
        var map = options.Map ?? (options.MapFile == null ? null : LevelLoader.Load(options.MapFile));
        var bot = options.Autoplay ? new AutoplayInput(options.Input) : null;
        IInputSource input = (IInputSource?)bot ?? options.Input;
        // Recorded last, so the file holds what the scripts read: a replay needs no bot.
        var recording = options.Recorder == null ? null : new RecordingInput(input, options.Recorder);
        var runtime = CreateRuntime(new RuntimeOptions
        {
            Scenes = map == null ? Scenes : SceneList(map, options.OwnLevel),
            Store = options.Store,
            Audio = options.Audio,
            Input = (IInputSource?)recording ?? input,
            // The house's rewarded video plays for a few seconds on the menu's ad screen, as a real one would.
            Ads = options.Ads ?? new HouseAdService { RewardedSeconds = HouseAdScreen.VideoSeconds, ShowsInterstitials = options.ShowInterstitials },
            Network = options.Network ?? new FixedNetworkStatus(false),
            Seed = options.Seed,
            Settings = options.Settings ?? new PlayerSettings(),
        });
        bot?.Attach(runtime);
        recording?.Attach(runtime);
        return runtime;
    }

    /// <summary>
    /// A runtime for the game's scripts from options given whole (tests and the bench build their own scene lists).
    /// Every runtime the game's scripts run in is made here, so none starts with an instance an earlier run registered
    /// (which would answer for this run, and write to that run's store).
    /// </summary>
    public static Runtime CreateRuntime(RuntimeOptions options)
    {
        Registrations.Clear();
        return new Runtime(options);
    }

    /// <summary>The index of a scene given by name (any case) or number on the command line, or -1.</summary>
    public static int FindScene(string nameOrIndex)
    {
        if (int.TryParse(nameOrIndex, out int index)) return index >= 0 && index < Scenes.Count ? index : -1;
        for (int i = 0; i < Scenes.Count; i++)
            if (string.Equals(Scenes[i].Name, nameOrIndex, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    static SceneDefinition[] SceneList(LevelData? map, bool ownLevel)
    {
        var list = new SceneDefinition[SceneIds.Count];
        list[SceneIds.LogoIndex] = new SceneDefinition(SceneIds.LogoName, LogoScene.Build);
        list[SceneIds.MenuIndex] = new SceneDefinition(SceneIds.MenuName, MenuScene.Build);
        list[SceneIds.BattleIndex] = new SceneDefinition(SceneIds.BattleName, scene => BattleScene.Build(scene, map, ownLevel));
        return list;
    }
}
