/*
 * Times the logo scene by counting frames of 1/60 s and logs each audio call as a line of text.
 * LogoRun builds the game on a given store with a RecordingAudio behind it and loads the logo;
 * nothing runs until the test steps the runtime. The order of the logged lines is part of what is
 * checked.
 */
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Game;
using Fireline.Game.Content;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Startup;

public class StartLogoTests
{
    sealed class RecordingAudio : IAudioBackend
    {
        /// <summary>
        /// Kept in call order; the tests compare the whole list, so an extra or missing call fails
        /// them.
        /// </summary>
        public readonly List<string> Events = new();
        public void Play(AudioSource source, AudioClip clip, float volume) => Events.Add($"play {clip.Name} {volume}");
        public void Stop(AudioSource source) => Events.Add("stop");
        public void SetVolume(AudioSource source, float volume) => Events.Add($"volume {volume}");
    }

    static (Runtime Rt, RecordingAudio Audio) LogoRun(ProgressStore store)
    {
        var audio = new RecordingAudio();
        var rt = FirelineGame.CreateRuntime(new GameOptions { Store = store, Audio = audio });
        rt.LoadScene(SceneIds.LogoIndex);
        return (rt, audio);
    }

    [Fact]
    public void ShotAtFourSeconds_MenuAtSeven()
    {
        var (rt, audio) = LogoRun(ProgressStore.InMemory());
        rt.Step(Worlds.Dt);
        var scene = rt.CurrentScene!;
        var live = scene.FindByName("live")!;
        var death = scene.FindByName("death")!;
        Assert.Equal(["volume 1", "play mosquito 1"], audio.Events);
        Assert.True(live.ActiveSelf);
        Assert.False(death.ActiveSelf);

        // Frame 1 started the logo; 4 s later at 60 fps is frame 241.
        rt.Steps(239);
        Assert.True(live.ActiveSelf);
        rt.Step(Worlds.Dt);
        Assert.False(live.ActiveSelf);
        Assert.True(death.ActiveSelf);
        Assert.Equal(["volume 1", "play mosquito 1", "stop", "play shot 1"], audio.Events);

        // This ends on frame 421, seven seconds (420 frames) after frame 1, with the logo still
        // current; the menu takes over on the next step.
        rt.Steps(180);
        Assert.Equal("Logo", rt.CurrentScene!.Name);
        rt.Step(Worlds.Dt);
        Assert.Equal("MenuStart", rt.CurrentScene!.Name);
    }

    [Fact]
    public void SoundOff_TheSameSevenSecondsInSilence()
    {
        var store = ProgressStore.InMemory();
        // With the first-run marker present the game does not fill in its first-run values, so the
        // sound switch set below stays off.
        store.Set("ISGAMESTART", 0);
        store.Set("TURN SOUND", 0);
        var (rt, audio) = LogoRun(store);
        // The same 422 frames as with sound: 1 + 239 + 1 + 180 + 1.
        rt.Steps(422);
        Assert.Equal("MenuStart", rt.CurrentScene!.Name);
        // The last stop is the logo scene going: its source ends with it.
        Assert.Equal(["volume 0", "play mosquito 0", "stop", "play shot 0", "stop"], audio.Events);
    }

    [Fact]
    public void TheStoreControllerRegistersBeforeTheLogoReadsTheSoundSwitch()
    {
        var store = ProgressStore.InMemory();
        var (rt, _) = LogoRun(store);
        rt.Step(Worlds.Dt);
        // A fresh store: the first-run step must have run first, or the logo would read 0 and be silent.
        var source = rt.CurrentScene!.FindByName("StartLogo")!.GetComponent<AudioSource>()!;
        // Volume 1 shows that the switch was already on when the logo read it.
        Assert.Equal(1f, source.Volume);
        Assert.Same(Sounds.Mosquito, source.LastPlayed);
    }
}
