using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Game;

namespace Fireline.Tests.TestSupport;

/// <summary>Runtimes for tests: scenes from builder lambdas, an in-memory store, scripted input.</summary>
public static class Worlds
{
    public const float Dt = 1f / 60f;

    /// <summary>A runtime whose scene list holds the given builders (named s0, s1, ...), the first one loaded by the first step.</summary>
    public static Runtime Create(params Action<Scene>[] builders) => Create(new ScriptedInput(), ProgressStore.InMemory(), builders);

    public static Runtime Create(ScriptedInput input, ProgressStore store, params Action<Scene>[] builders)
    {
        var scenes = new SceneDefinition[builders.Length];
        for (int i = 0; i < builders.Length; i++) scenes[i] = new SceneDefinition("s" + i, builders[i]);
        var rt = FirelineGame.CreateRuntime(new RuntimeOptions { Scenes = scenes, Store = store, Input = input });
        rt.LoadScene(0);
        return rt;
    }

    public static void Steps(this Runtime rt, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) rt.Step(dt);
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/>; returns the frames taken.</summary>
    public static int StepUntil(this Runtime rt, Func<bool> condition, int maxFrames, float dt = Dt)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            rt.Step(dt);
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxFrames} frames");
    }
}

/// <summary>A script that writes what the engine calls into a shared log.</summary>
public sealed class Recorder : Behaviour
{
    public List<string> Log = new();
    public string Label = "";
    public Func<Recorder, IEnumerator<Wait>>? OnStartSequence;

    protected override void Awake() => Log.Add($"{Label}.awake");
    protected override void OnEnable() => Log.Add($"{Label}.enable");
    protected override void Start()
    {
        Log.Add($"{Label}.start");
        if (OnStartSequence != null) StartSequence(OnStartSequence(this));
    }
    protected override void Update() => Log.Add($"{Label}.update");
    protected override void OnDisable() => Log.Add($"{Label}.disable");
    protected override void OnDestroy() => Log.Add($"{Label}.destroy");
}
