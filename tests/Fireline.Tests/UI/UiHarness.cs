using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game;

namespace Fireline.Tests.UI;

/// <summary>
/// A runtime with one scene built by the test, stepped at 60 frames per second on scripted input. The
/// constructor steps the first frame, which builds the scene; queued input starts with the next step.
/// </summary>
internal sealed class UiHarness : IDisposable
{
    public const float Dt = 1f / 60;

    private readonly ProgressStore store = ProgressStore.InMemory();

    public UiHarness(Action<Scene> build, int width = 1920, int height = 1080)
    {
        Input = new ScriptedInput { ScreenWidth = width, ScreenHeight = height };
        Runtime = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Scenes = [new SceneDefinition("t", build)],
            Store = store,
            Input = Input,
        });
        Runtime.LoadScene(0);
        Runtime.Step(Dt);
    }

    public ScriptedInput Input { get; }

    public Runtime Runtime { get; }

    public Scene Scene => Runtime.CurrentScene!;

    public UiSystem Ui => Scene.Ui;

    /// <summary>The window pixel of a reference point of a screen canvas, at the scripted window size.</summary>
    public Vector2 Window(float x, float y) =>
        new Vector2(x, y) * Canvas.ScaleFor(new Vector2(Input.ScreenWidth, Input.ScreenHeight));

    public void Step(int frames = 1)
    {
        for (int n = 0; n < frames; n++) Runtime.Step(Dt);
    }

    /// <summary>Steps until every queued input frame has been played.</summary>
    public void StepQueued()
    {
        while (Input.Pending > 0) Runtime.Step(Dt);
    }

    public void Dispose() => store.Dispose();

    public static Canvas AddCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var canvas = scene.Create(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image placed by its top-left corner in its parent's rectangle (reference pixels).</summary>
    public static Image AddImage(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var image = parent.Scene.Create(name, parent).AddComponent<Image>();
        image.Anchor = Vector2.Zero;
        image.Pivot = Vector2.Zero;
        image.Position = new Vector2(x, y);
        image.Size = new Vector2(width, height);
        return image;
    }

    /// <summary>A button on an image; each click adds its name to <paramref name="clicks"/>.</summary>
    public static Button AddButton(SceneObject parent, string name, float x, float y, float width, float height, List<string> clicks)
    {
        var button = AddImage(parent, name, x, y, width, height).Owner.AddComponent<Button>();
        button.AddListener(() => clicks.Add(name));
        return button;
    }
}

/// <summary>Records the pointer calls its object receives, with the frame of each.</summary>
internal sealed class PointerLog : Behaviour
{
    public List<(string Call, long Frame)> Calls { get; } = new();

    public IEnumerable<string> Names => Calls.Select(c => c.Call);

    protected override void OnPointerDown() => Calls.Add(("down", Runtime.FrameCount));

    protected override void OnPointerUp() => Calls.Add(("up", Runtime.FrameCount));
}
