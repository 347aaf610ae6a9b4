/*
 * Covers the choice between touch and joystick control, and the press animation of the joystick's
 * graphic. The panel tests build an onseting with two buttons over an in-memory store, then check
 * that the stored "Controll" value and the greyed button agree. The last test runs a scalejoystick
 * on a canvas with scripted pointer input, where each queued action takes one frame.
 */
using System.Numerics;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game.Controls;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Controls;

public class ControlModeTests
{
    /// <summary>
    /// The buttons are assigned after AddComponent, which works because the component's first calls
    /// wait until the scene builder has finished. The single step brings the panel into force
    /// before the caller looks at it.
    /// </summary>
    static (Runtime Rt, onseting Panel) PanelRun(ProgressStore store)
    {
        onseting? panel = null;
        var rt = Worlds.Create(new ScriptedInput(), store, scene =>
        {
            var o = scene.Create("panel");
            panel = o.AddComponent<onseting>();
            panel.touch = scene.Create("touch").AddComponent<Button>();
            panel.joystick = scene.Create("joystick").AddComponent<Button>();
        });
        rt.Step(Worlds.Dt);
        return (rt, panel!);
    }

    /// <summary>
    /// A missing value counts as 0, the joystick mode. The other values tried, 7 and -1 among them,
    /// count as touch mode.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(7, false, true)]
    [InlineData(-1, false, true)]
    public void TheButtonOfTheModeInForceIsGreyed(int? stored, bool touchUsable, bool joystickUsable)
    {
        var store = ProgressStore.InMemory();
        if (stored is int v) store.Set("Controll", v);
        var (_, panel) = PanelRun(store);
        Assert.Equal(touchUsable, panel.touch!.Interactable);
        Assert.Equal(joystickUsable, panel.joystick!.Interactable);
    }

    [Fact]
    public void ChoosingAModeStoresItAndGreysItsButtonAtOnce_AndReopeningRefreshes()
    {
        var store = ProgressStore.InMemory();
        var (_, panel) = PanelRun(store);
        panel.ontouch();
        Assert.Equal(1, store.Get("Controll"));
        Assert.False(panel.touch!.Interactable);
        Assert.True(panel.joystick!.Interactable);

        panel.onjoystick();
        Assert.Equal(0, store.Get("Controll"));
        Assert.True(panel.touch.Interactable);
        Assert.False(panel.joystick.Interactable);

        // The store is changed past the panel, and hiding and showing it makes it read the value
        // again. Touch was usable just before, so a greyed button proves the refresh.
        store.Set("Controll", 1);
        panel.Owner.SetActive(false);
        panel.Owner.SetActive(true);
        Assert.False(panel.touch.Interactable);
    }

    [Fact]
    public void JoystickGrowsWhilePressed_AndAQuickReleaseShrinksItEvenWhileTheGrowthRuns()
    {
        var input = new ScriptedInput();
        Transform? graphic = null;
        var rt = Worlds.Create(input, ProgressStore.InMemory(), scene =>
        {
            var canvas = scene.Create("canvas");
            canvas.AddComponent<Canvas>();
            var stick = scene.Create("stick", canvas).AddComponent<Image>();
            stick.Size = new Vector2(300, 300);
            stick.RaycastTarget = true;
            graphic = scene.Create("ring", stick.Owner).Transform;
            graphic.LocalScale = new Vector3(0.5f, 0.5f, 0f);
            stick.Owner.AddComponent<scalejoystick>().JoyMain = graphic;
        });
        rt.Step(Worlds.Dt);
        var centre = new Vector2(960, 540);

        // One press and 12 idle frames make the 13 steps run next, enough for the scale to grow
        // from 0.5 to 0.6.
        input.Press(centre).Idle(12);
        rt.Steps(13);
        Assert.Equal(new Vector3(0.6f, 0.6f, 0f), graphic!.LocalScale);

        input.Release().Idle(12);
        rt.Steps(13);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), graphic.LocalScale);

        // The release follows one frame after the press, while the growth still runs. The scale
        // must end at 0.5, so the growth may not go on and overwrite the shrinking.
        input.Press(centre).Release().Idle(12);
        rt.Steps(14);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), graphic.LocalScale);
    }
}
