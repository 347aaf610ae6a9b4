/*
 * Checks which spheres a view frustum reports as visible. One helper builds the frustum from a
 * real engine camera's view and projection matrices, and the table asks it about spheres just
 * inside, touching and outside each limit.
 */
using System.Numerics;
using Fireline.Desktop.Rendering;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;

namespace Fireline.Tests.Desktop;

public class FrustumTests
{
    /// <summary>The engine camera at (0, 0, -10) looking along +z, 50° high, at 16:9.</summary>
    static Frustum CameraFrustum()
    {
        var runtime = FirelineGame.CreateRuntime(new RuntimeOptions { Store = ProgressStore.InMemory(), Scenes = [new SceneDefinition("s", _ => { })] });
        runtime.LoadScene(0);
        runtime.Step(0);
        var o = runtime.CurrentScene!.Create("camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        return new Frustum(camera.ViewMatrix * camera.ProjectionMatrix(16f / 9f));
    }

    /// <summary>
    /// At z = 0 the view is 10 units away, so its half height is 10 · tan 25° ≈ 4.66. A centre at y
    /// 5.2 lies about 0.49 outside the slanted top plane: radius 1 reaches in, 0.1 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0.1f, true)]
    [InlineData(0, 0, -12, 0.5f, false)]
    [InlineData(0, 0, -9.8f, 0.05f, false)]
    [InlineData(0, 0, -9.8f, 0.2f, true)]
    [InlineData(30, 0, 0, 1f, false)]
    [InlineData(-30, 0, 0, 1f, false)]
    [InlineData(0, 12, 0, 1f, false)]
    [InlineData(0, 0, 600, 1f, false)]
    [InlineData(9.5f, 0, 0, 1f, true)]
    [InlineData(0, 5.2f, 0, 1f, true)]
    [InlineData(0, 5.2f, 0, 0.1f, false)]
    public void Sees_SpheresInsideOrTouchingTheViewVolume(float x, float y, float z, float radius, bool seen) =>
        Assert.Equal(seen, CameraFrustum().Sees(new Vector3(x, y, z), radius));
}
