/*
 * Opens the settings panel in a running menu, works its controls and reads the outcome from
 * Runtime.Settings. Open gives a menu with the panel up at a chosen window size, and FocusOn then
 * walks the focus to a named control, so it needs Open first. Two tests go without the panel: one
 * sets InterstitialAds directly and counts ad attempts, the other builds a bare Runtime around
 * LoudnessAudio to see the volume that reaches the audio backend.
 */
using System.Numerics;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Input;
using Fireline.Engine.Settings;
using Fireline.Engine.UI;

namespace Fireline.Tests.Menu;

/// <summary>The menu's settings panel sets the player's volumes, sync and ads by mouse, keys and gamepad.</summary>
public class PlayerSettingsTests
{
    static MenuHarness Open(int width = 1920, int height = 1080)
    {
        var m = MenuHarness.Start(MenuHarness.Stored(), screenWidth: width, screenHeight: height);
        m.Score.cl_setting();
        m.Steps(2);
        return m;
    }

    /// <summary>
    /// Tab brings the focus up, then Down is pressed until the named control has it. The limit of
    /// 20 makes a control that can't be reached fail the assertion instead of looping for ever.
    /// </summary>
    static void FocusOn(MenuHarness m, string name)
    {
        m.Key(Keys.Tab);
        for (int i = 0; i < 20 && m.Scene.Ui.Focus.Focused?.Owner.Name != name; i++) m.Key(Keys.Down);
        Assert.Equal(name, m.Scene.Ui.Focus.Focused?.Owner.Name);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(600, 800)]
    public void TheMasterSlider_FollowsAPressAndDragAcrossItsTrack(int width, int height)
    {
        var m = Open(width, height);
        var track = m.Find("MasterVolume");
        var r = track.GetComponent<UiElement>()!.DisplayRect();
        float scale = Canvas.ScaleFor(new Vector2(width, height));
        // DisplayRect is in canvas units and the pointer in window pixels, so the point a quarter
        // along the track is multiplied by the canvas scale.
        var at = new Vector2(r.X + r.Width * 0.25f, r.Center.Y) * scale;
        m.Input.Press(at);
        m.Steps(2);
        Assert.Equal(0.25f, m.Runtime.Settings.MasterVolume, 2);
        // The button is still down, so this is a drag: the value goes from 0.25 to 0.6 without a
        // second press.
        m.Input.MoveTo(new Vector2(r.X + r.Width * 0.6f, r.Center.Y) * scale);
        m.Steps(1);
        m.Input.Release();
        m.Steps(2);
        Assert.Equal(0.6f, m.Runtime.Settings.MasterVolume, 2);
        Assert.Equal("60%", m.Find("MasterVolumePercent").GetComponent<Text>()!.Value);
        Assert.True(m.Score.pannel_setting!.ActiveSelf);
    }

    [Fact]
    public void TheEffectsSlider_MovesByATenth_WithLeftAndRight_AndTheDPad()
    {
        var m = Open();
        FocusOn(m, "EffectsVolume");
        m.Key(Keys.Left);
        m.Key(Keys.Left);
        // Two steps down from full volume: 1 - 2 × 0.1 = 0.8. The pad's step right then gives 0.9.
        Assert.Equal(0.8f, m.Runtime.Settings.EffectsVolume, 3);
        m.Input.Pad(PadButtons.DPadRight);
        m.Steps(2);
        Assert.Equal(0.9f, m.Runtime.Settings.EffectsVolume, 3);
        // Left and Right work the slider: the focus stays on it.
        Assert.Equal("EffectsVolume", m.Scene.Ui.Focus.Focused?.Owner.Name);
        // Five steps from 0.9 would come to 1.4; the volume has to stop at exactly 1.
        for (int i = 0; i < 5; i++) m.Key(Keys.Right);
        Assert.Equal(1f, m.Runtime.Settings.EffectsVolume);
    }

    [Theory]
    [InlineData("enter")]
    [InlineData("gamepad A")]
    [InlineData("click")]
    public void TheToggles_TurnVSyncAndTheHouseAdsOver(string how)
    {
        var m = Open();
        foreach (var name in new[] { "VSync", "HouseAds" })
        {
            if (how == "click") m.Tap(m.Find(name));
            else
            {
                FocusOn(m, name);
                if (how == "enter") m.Key(Keys.Enter);
                else
                {
                    m.Input.Pad(PadButtons.A);
                    m.Steps(2);
                }
            }
        }
        Assert.False(m.Runtime.Settings.VSync);
        Assert.False(m.Runtime.Settings.InterstitialAds);
        Assert.Equal("OFF", m.Find("VSync").GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void WithTheHouseAdsOff_AnAttemptIsCounted_AndNoneComesUp()
    {
        var m = MenuHarness.Start(MenuHarness.Stored());
        m.Ads.ShowsInterstitials = true;
        // The service is willing to show ads, so only the player's own setting holds this one
        // back. Turned on again below, it counts from the next attempt without a restart.
        m.Runtime.Settings.InterstitialAds = false;
        m.Tap(m.Find("Maps"));
        Assert.Equal(1, m.Ads.InterstitialsShown);
        Assert.False(m.Ads.IsShowingInterstitial);
        Assert.True(m.Score.select_map!.ActiveSelf);
        m.Runtime.Settings.InterstitialAds = true;
        m.Tap(m.Find("MapBack"));
        m.Tap(m.Find("Maps"));
        Assert.Equal(2, m.Ads.InterstitialsShown);
        Assert.True(m.Ads.IsShowingInterstitial);
    }

    /// <summary>
    /// Keeps the volume given to each Play, which is the loudness after the settings have been
    /// applied; the other calls do nothing.
    /// </summary>
    sealed class LoudnessAudio : IAudioBackend
    {
        public readonly List<float> Played = new();

        public void Play(AudioSource source, AudioClip clip, float volume) => Played.Add(volume);

        public void Stop(AudioSource source) { }

        public void SetVolume(AudioSource source, float volume) { }
    }

    [Fact]
    public void ASound_PlaysAtItsVolume_TimesTheMasterAndEffectsVolumes()
    {
        var audio = new LoudnessAudio();
        var settings = new PlayerSettings { MasterVolume = 0.5f, EffectsVolume = 0.4f };
        var rt = new Runtime(new RuntimeOptions
        {
            Scenes = [new SceneDefinition("s", _ => { })],
            Store = Fireline.Engine.Store.ProgressStore.InMemory(),
            Audio = audio,
            Settings = settings,
        });
        rt.LoadScene(0);
        rt.Step(1f / 60f);
        var source = rt.CurrentScene!.Create("speaker").AddComponent<AudioSource>();
        source.Volume = 0.5f;
        source.PlayOneShot(new AudioClip("beep", [0f, 0.1f], 22050));
        // 0.5 (source) × 0.5 (master) × 0.4 (effects) = 0.1. Single also fails if the clip was
        // played twice or not at all.
        Assert.Equal(0.1f, Assert.Single(audio.Played), 4);
    }
}
