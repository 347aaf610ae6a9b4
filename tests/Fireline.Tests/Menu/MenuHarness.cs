using System.Numerics;
using Fireline.Engine.Ads;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game;
using Fireline.Game.Menu;
using Fireline.Game.Shop;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Menu;

/// <summary>
/// The menu scene run through the game's own runtime, with an in-memory store, scripted input, the house ad
/// service (a rewarded video completes at once unless <c>videoSeconds</c> says otherwise) and a switchable
/// connection. The scene's first frame has been stepped when <see cref="Start"/> returns.
/// </summary>
internal sealed class MenuHarness
{
    public const float Dt = Worlds.Dt;

    /// <summary>Frames of the camera's swing (1 s) plus the frame on which the new screen's controller starts.</summary>
    public const int ScreenChangeFrames = 61;

    MenuHarness(Runtime runtime, ProgressStore store, ScriptedInput input, HouseAdService ads, FixedNetworkStatus network)
    {
        Runtime = runtime;
        Store = store;
        Input = input;
        Ads = ads;
        Network = network;
    }

    public Runtime Runtime { get; }

    public ProgressStore Store { get; }

    public ScriptedInput Input { get; }

    public HouseAdService Ads { get; }

    public FixedNetworkStatus Network { get; }

    public Scene Scene => Runtime.CurrentScene!;

    public ControllerScore Score => ControllerScore.scorecontroll!;

    /// <param name="prepare">Writes the store before the scene loads; null leaves a fresh install.</param>
    /// <param name="store">The store to play on; null uses a fresh one in memory.</param>
    public static MenuHarness Start(Action<ProgressStore>? prepare = null, float videoSeconds = 0f, bool online = true, int screenWidth = 1920, int screenHeight = 1080, ProgressStore? store = null)
    {
        store ??= ProgressStore.InMemory();
        prepare?.Invoke(store);
        var input = new ScriptedInput { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        var ads = new HouseAdService { RewardedSeconds = videoSeconds };
        var network = new FixedNetworkStatus(online);
        var rt = FirelineGame.CreateRuntime(new GameOptions { Store = store, Input = input, Ads = ads, Network = network });
        rt.LoadScene("MenuStart");
        rt.Step(Dt);
        return new MenuHarness(rt, store, input, ads, network);
    }

    /// <summary>A store past its first run with the given values; everything else reads as the first run wrote it.</summary>
    public static Action<ProgressStore> Stored(params (string Key, int Value)[] values) => store =>
    {
        store.Set("ISGAMESTART", 0);
        store.Set("TOTAL CENT", 20000);
        store.Set("TURN SOUND", 1);
        store.Set("PLAYER 0", 1);
        foreach (var (key, value) in values) store.Set(key, value);
    };

    public void Steps(int frames) => Runtime.Steps(frames);

    public SceneObject Find(string name) => Scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object '{name}' in the menu");

    /// <summary>Where an object's element is on the screen, in window pixels.</summary>
    public Vector2 CentreOf(SceneObject o)
    {
        var element = o.GetComponent<UiElement>()!;
        var r = element.DisplayRect();
        float scale = Canvas.ScaleFor(new Vector2(Input.ScreenWidth, Input.ScreenHeight));
        return r.Center * scale;
    }

    /// <summary>A tap on the object's element: pressed on one frame, released on the next.</summary>
    public void Tap(SceneObject o)
    {
        Input.Tap(CentreOf(o));
        Steps(2);
    }

    /// <summary>A key pressed on one frame and let go on the next.</summary>
    public void Key(Keys key)
    {
        Input.KeyDown(key).KeyUp(key);
        Steps(2);
    }

    /// <summary>Opens the shop and steps until the shown soldier's controller has set itself up.</summary>
    public void OpenShop()
    {
        Score.Cl_Buy();
        Steps(ScreenChangeFrames);
    }

    public Select_Controller Shop(int soldier) => SelectOf(soldier).GetComponent<Select_Controller>()!;

    public SceneObject SelectOf(int soldier) => soldier switch { 0 => Score.Select_0!, 1 => Score.Select_1!, _ => Score.Select_2! };

    public SceneObject PlayerOf(int soldier) => soldier switch { 0 => Score.Player_0!, 1 => Score.Player_1!, _ => Score.Player_2! };

    /// <summary>The soldier whose display is on show, or -1 when none or more than one is.</summary>
    public int SoldierOnShow()
    {
        int shown = -1;
        for (int n = 0; n < 3; n++)
        {
            if (!SelectOf(n).ActiveSelf) continue;
            if (shown >= 0 || !PlayerOf(n).ActiveSelf) return -1;
            shown = n;
        }
        return shown;
    }
}
