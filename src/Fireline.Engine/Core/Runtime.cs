using System.Diagnostics;
using Fireline.Engine.Ads;
using Fireline.Engine.Audio;
using Fireline.Engine.Input;
using Fireline.Engine.Settings;
using Fireline.Engine.Store;

namespace Fireline.Engine.Core;

/// <summary>What a runtime is made of: its scenes and its seams to the machine.</summary>
public sealed class RuntimeOptions
{
    public required IReadOnlyList<SceneDefinition> Scenes { get; init; }

    public required ProgressStore Store { get; init; }

    public IAudioBackend Audio { get; init; } = SilentAudio.Instance;

    public IInputSource Input { get; init; } = NoInput.Instance;

    public IAdService Ads { get; init; } = new HouseAdService();

    public INetworkStatus Network { get; init; } = new FixedNetworkStatus(false);

    public int Seed { get; init; }

    /// <summary>The player's volumes, sync and ad choice; a fresh set of defaults unless the platform keeps one.</summary>
    public PlayerSettings Settings { get; init; } = new();
}

/// <summary>The phases of a frame, for timings.</summary>
public enum FramePhase
{
    SceneLoad,
    Physics,
    Start,
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1720", Justification = "The pointer routing phase; the F3 overlay shows this name.")]
    Pointer,
    Update,
    Sequences,
    Animate,
    EndOfFrame,
}

/// <summary>Stopwatch ticks each phase of the last frame took, one bucket per <see cref="FramePhase"/>.</summary>
public sealed class PhaseTimings
{
    /// <summary>Buckets: one per phase.</summary>
    public static readonly int Count = Enum.GetValues<FramePhase>().Length;

    readonly long[] ticks = new long[Count];

    public long this[FramePhase phase]
    {
        get => ticks[(int)phase];
        internal set => ticks[(int)phase] = value;
    }

    internal void Clear() => Array.Clear(ticks);
}

/// <summary>
/// Drives the game: one <see cref="Step"/> is one frame, in this order:
/// <list type="number">
/// <item>apply a scene load requested during the last frame;</item>
/// <item>physics: move bodies, report trigger contacts;</item>
/// <item>first-frame calls of active behaviours not yet started, in creation order;</item>
/// <item>UI pointer routing (press, release, click);</item>
/// <item>per-frame ticks of active behaviours, in creation order;</item>
/// <item>timed sequences whose wait is over resume;</item>
/// <item>tweens, navigation agents and animators advance;</item>
/// <item>end of frame: destroyed objects go.</item>
/// </list>
/// </summary>
public sealed class Runtime
{
    readonly IReadOnlyList<SceneDefinition> scenes;
    readonly IInputSource inputSource;
    int pendingLoad = -1;
    AsyncSceneLoad? pendingAsync;

    public Runtime(RuntimeOptions options)
    {
        scenes = options.Scenes;
        Store = options.Store;
        Audio = options.Audio;
        inputSource = options.Input;
        Ads = options.Ads;
        Settings = options.Settings;
        Network = options.Network;
        Random = new GameRandom(options.Seed);
    }

    public IReadOnlyList<SceneDefinition> Scenes => scenes;

    /// <summary>The scene being played, null before the first frame.</summary>
    public Scene? CurrentScene { get; private set; }

    public ProgressStore Store { get; }

    public IAudioBackend Audio { get; }

    public IAdService Ads { get; }

    /// <summary>The player's volumes, sync and ad choice.</summary>
    public PlayerSettings Settings { get; }

    public INetworkStatus Network { get; }

    public GameRandom Random { get; }

    /// <summary>This frame's input.</summary>
    public FrameInput Input { get; } = new();

    /// <summary>Seconds since the runtime started, including this frame.</summary>
    public double Time { get; private set; }

    /// <summary>This frame's time step in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Frames stepped so far; the frame being stepped is counted.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Stopwatch ticks each phase took in the last frame.</summary>
    public PhaseTimings PhaseTicks { get; } = new();

    /// <summary>The game asked to end the run (its quit button); the loop that steps the runtime stops after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the loop to end the run the normal way once the current frame is over.</summary>
    public void RequestQuit() => QuitRequested = true;

    // ---- scene loading ----

    /// <summary>Replaces the current scene with the named one at the start of the next frame.</summary>
    public void LoadScene(string name) => LoadScene(IndexOf(name));

    /// <summary>Replaces the current scene with the one at this index of the scene list at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        pendingLoad = buildIndex;
    }

    /// <summary>Starts loading a scene in the background; see <see cref="AsyncSceneLoad"/>.</summary>
    public AsyncSceneLoad LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        pendingAsync = new AsyncSceneLoad(buildIndex);
        return pendingAsync;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].Name == name) return i;
        throw new ArgumentException($"no scene named '{name}'", nameof(name));
    }

    void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"scene index {buildIndex} is not in the scene list (0 to {scenes.Count - 1})");
    }

    // ---- the frame ----

    public void Step(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) throw new ArgumentOutOfRangeException(nameof(dt), "frame time must be a non-negative number");
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
        // A save that failed is tried again at a frame boundary once a second of real time has passed, so the disk
        // catches up as soon as it takes the write, whether or not anything changes; one null check otherwise.
        Store.RetryFailedSave();
        inputSource.Poll(Input);

        long t0 = Stopwatch.GetTimestamp();
        ApplySceneLoads();
        long t1 = Stopwatch.GetTimestamp();
        var scene = CurrentScene;
        if (scene == null)
        {
            PhaseTicks.Clear();
            PhaseTicks[FramePhase.SceneLoad] = t1 - t0;
            return;
        }
        scene.Physics.Step(dt);
        long t2 = Stopwatch.GetTimestamp();
        scene.RunStarts();
        long t3 = Stopwatch.GetTimestamp();
        scene.Ui.RoutePointer(Input);
        long t4 = Stopwatch.GetTimestamp();
        scene.RunUpdates();
        long t5 = Stopwatch.GetTimestamp();
        scene.Sequences.Resume();
        long t6 = Stopwatch.GetTimestamp();
        scene.Tweens.Advance(dt);
        scene.Navigation.Advance(dt);
        scene.Animation.Advance(dt);
        long t7 = Stopwatch.GetTimestamp();
        scene.EndOfFrame();
        long t8 = Stopwatch.GetTimestamp();

        var phases = PhaseTicks;
        phases[FramePhase.SceneLoad] = t1 - t0;
        phases[FramePhase.Physics] = t2 - t1;
        phases[FramePhase.Start] = t3 - t2;
        phases[FramePhase.Pointer] = t4 - t3;
        phases[FramePhase.Update] = t5 - t4;
        phases[FramePhase.Sequences] = t6 - t5;
        phases[FramePhase.Animate] = t7 - t6;
        phases[FramePhase.EndOfFrame] = t8 - t7;
    }

    void ApplySceneLoads()
    {
        if (pendingLoad >= 0)
        {
            int index = pendingLoad;
            pendingLoad = -1;
            if (pendingAsync != null) DropAsync();
            Switch(BuildScene(index));
            return;
        }
        var load = pendingAsync;
        if (load == null) return;
        if (load.Prepared == null)
        {
            // Built now, woken at activation: creation calls wait for the switch, as with a scene loaded in the background.
            load.Prepared = BuildScene(load.BuildIndex);
            load.Progress = 0.9f;
            return;
        }
        if (!load.AllowSceneActivation) return;
        pendingAsync = null;
        var next = load.Prepared;
        load.Prepared = null;
        Switch(next);
        load.Progress = 1f;
        load.IsDone = true;
    }

    void DropAsync()
    {
        pendingAsync!.Prepared?.Unload();
        pendingAsync = null;
    }

    /// <summary>Builds a scene with its creation calls held back until <see cref="Switch"/>.</summary>
    Scene BuildScene(int index)
    {
        var def = scenes[index];
        var scene = new Scene(this, def.Name, index);
        scene.BeginBuild();
        def.Build(scene);
        return scene;
    }

    void Switch(Scene next)
    {
        CurrentScene?.Unload();
        CurrentScene = next;
        next.EndBuild();
    }
}
