using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;

namespace Fireline.Tests.Core;

/// <summary>A camera framed for a wide window keeps its view across in a tall one.</summary>
public class CameraWideViewTests
{
    /// <summary>A camera at the origin looking along +z, 50° high, keeping at least a 16:9 view across.</summary>
    static Camera WideFramedCamera(float narrowest)
    {
        var runtime = FirelineGame.CreateRuntime(new RuntimeOptions { Store = ProgressStore.InMemory(), Scenes = [new SceneDefinition("s", _ => { })] });
        runtime.LoadScene(0);
        runtime.Step(0);
        var camera = runtime.CurrentScene!.Create("camera").AddComponent<Camera>();
        camera.MinimumAspect = narrowest;
        return camera;
    }

    /// <summary>The world point at the right edge of the screen's middle row, 10 units ahead, at 16:9.</summary>
    static Vector3 RightEdgeAtWide()
    {
        float tanHalf = MathF.Tan(25f * MathF.PI / 180f);
        return new Vector3(10f * tanHalf * 16f / 9f, 0f, 10f);
    }

    [Theory]
    [InlineData(1080, 1920)] // 9:16
    [InlineData(1440, 1080)] // 4:3
    [InlineData(1080, 1080)]
    public void NarrowerThanTheMinimum_TheViewAcrossStaysAsWide(int width, int height)
    {
        var camera = WideFramedCamera(16f / 9f);
        var screen = new Vector2(width, height);

        Assert.True(camera.WorldToScreenPoint(RightEdgeAtWide(), screen, out var at));
        Assert.Equal(width, at.X, 1);
        Assert.Equal(height / 2f, at.Y, 1);

        // The ray back through that pixel, and the projection the renderer draws with, agree with it.
        var ray = camera.ScreenPointToRay(at, screen);
        Assert.Equal(Vector3.Normalize(RightEdgeAtWide()).X, ray.Direction.X, 4);
        var clip = Vector4.Transform(new Vector4(RightEdgeAtWide(), 1f), camera.ViewMatrix * camera.ProjectionMatrix(width / (float)height));
        Assert.Equal(1f, clip.X / clip.W, 4);
    }

    [Theory]
    [InlineData(16f / 9f, 2520, 1080)] // wider than the minimum: the vertical view is the one set
    [InlineData(0f, 1080, 1920)] // no minimum: the vertical view is fixed at every aspect
    public void OtherwiseTheVerticalViewIsTheOneSet(float narrowest, int width, int height)
    {
        var camera = WideFramedCamera(narrowest);
        var top = new Vector3(0f, 10f * MathF.Tan(25f * MathF.PI / 180f), 10f);

        Assert.True(camera.WorldToScreenPoint(top, new Vector2(width, height), out var at));
        Assert.Equal(0f, at.Y, 1);
    }
}
