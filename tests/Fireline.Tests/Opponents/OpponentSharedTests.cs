/*
 * Tests the behaviour that soldiers and zombies have in common, mostly by running the same checks
 * on one of each. Most tests start a battle through OpponentHarness, place bullets with Shoot and
 * step frames, since a bullet lands only in the next frame stepped. The volume tests build their
 * runtime directly, because they need a sound setting or an audio device that the harness does not
 * take as a parameter. Times are counted in frames, 60 to the second. The last test measures the
 * memory allocated by a crowded battle once it has settled.
 */
using System.Numerics;
using Fireline.Engine.Audio;
using Fireline.Engine.Core;
using Fireline.Engine.Store;
using Fireline.Engine.UI;
using Fireline.Game;
using Fireline.Game.Menu;
using Fireline.Game.Opponents;
using Fireline.Tests.TestSupport;

namespace Fireline.Tests.Opponents;

/// <summary>What both kinds of opponent share: the floating health bar, its auto-hide, the sound setting, the cost of a tick.</summary>
public sealed class OpponentSharedTests
{
    /// <summary>
    /// Cells are 2 units wide, so the player starts at x = -60, the soldier at the origin and the
    /// zombie at z = -24.
    /// </summary>
    static OpponentHarness Both() =>
        OpponentHarness.Start(new OpponentMaps().Player(-30, 0).Soldier('A', 0, 0).Zombie(0, 12).ToString());

    /// <summary>
    /// The iterator is lazy: the zombie is looked up only after the caller's loop body has finished
    /// with the soldier, in the same running battle. In the health bar timing test that is 331
    /// frames later.
    /// </summary>
    static IEnumerable<Opponent> Opponents(OpponentHarness h)
    {
        yield return h.Soldiers()[0];
        yield return h.Zombies()[0];
    }

    [Fact]
    public void HealthBar_HiddenAtFirst_ShownByAHit_GoneThreeSecondsAfterTheLastHit()
    {
        using var h = Both();
        foreach (var opponent in Opponents(h))
        {
            Assert.False(opponent.canvasBar!.ActiveSelf);
            h.Shoot(opponent);
            h.Step();
            int hit = h.Frame;
            Assert.True(opponent.canvasBar.ActiveSelf);
            Assert.Equal((opponent.templive - 1) / (float)opponent.templive, opponent.heathBar!.FillAmount, 5);

            // A second hit 2.5 s later keeps the bar up until 3 s after it.
            h.Step(149);
            h.Shoot(opponent);
            h.Step();
            int second = h.Frame;
            Assert.Equal(hit + 150, second);
            // If the second hit did not restart the timer, the bar would go at hit + 180, only 30
            // frames into this wait. Frame 179 must still show it and frame 180 must not.
            h.Step(179);
            Assert.True(opponent.canvasBar.ActiveSelf, $"{opponent.Owner.Name}: the bar went before 3 s had passed since the last hit");
            h.Step();
            Assert.Equal(second + 180, h.Frame);
            Assert.False(opponent.canvasBar.ActiveSelf);
            Assert.Equal((opponent.templive - 2) / (float)opponent.templive, opponent.heathBar.FillAmount, 5);
        }
    }

    [Fact]
    public void HealthBar_FacesTheCamera_AndDrainsTowardTheScreensLeft()
    {
        using var h = Both();
        var camera = h.Scene.MainCamera!;
        var screen = new Vector2(h.Input.ScreenWidth, h.Input.ScreenHeight);
        foreach (var opponent in Opponents(h))
        {
            h.Shoot(opponent);
            h.Step();
            var bar = opponent.canvasBar!.Transform;
            var toCamera = Vector3.Normalize(camera.Transform.Position - bar.Position);
            // A dot product above 0.9999 allows less than one degree between the bar's facing and
            // the direction to the camera.
            Assert.True(Vector3.Dot(bar.Forward, toCamera) > 0.9999f);

            var canvas = opponent.canvasBar.GetComponent<Canvas>()!;
            // After one hit the filled part is narrower than the bar. Both its ends are projected
            // to the screen, where a mirrored canvas would put the start to the right of the end.
            var fill = opponent.heathBar!.FilledRect(opponent.heathBar.DisplayRect());
            Assert.True(camera.WorldToScreenPoint(canvas.WorldPoint(new Vector2(fill.X, fill.Center.Y)), screen, out var fillStart));
            Assert.True(camera.WorldToScreenPoint(canvas.WorldPoint(new Vector2(fill.X + fill.Width, fill.Center.Y)), screen, out var fillEnd));
            Assert.True(fillStart.X < fillEnd.X, "the fill does not grow from the bar's left end on screen");
        }
    }

    [Fact]
    public void HealthBar_NotTurnedNorRefilledWhilePaused()
    {
        using var h = Both();
        var enemy = h.Soldiers()[0];
        // This flag pauses the battle. The bullet still lands and shows the bar, but the fill
        // stays at 1 until a frame runs with the flag cleared; then the soldier's 9 lives less one
        // give 8/9.
        h.Controller.clbtn = true;
        h.Shoot(enemy);
        h.Step();
        Assert.True(enemy.canvasBar!.ActiveSelf);
        Assert.Equal(1f, enemy.heathBar!.FillAmount);
        h.Controller.clbtn = false;
        h.Step();
        Assert.Equal(8f / 9f, enemy.heathBar.FillAmount, 5);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void Volume_FollowsTheSoundSetting(int sound, float volume)
    {
        var store = ProgressStore.InMemory();
        store.Set("ISGAMESTART", 0);
        store.Set("TURN SOUND", sound);
        store.Set("Controll", 1);
        // The runtime takes its map as a file path, so the level is written to disk. The unique
        // name keeps the cases from overwriting each other's file.
        string file = Path.Combine(Path.GetTempPath(), $"fireline-volume-{Guid.NewGuid():N}.txt");
        File.WriteAllText(file, new OpponentMaps().Player(-30, 0).Soldier('A', 0, 0).Zombie(0, 12).ToString());
        try
        {
            var rt = Fireline.Game.FirelineGame.CreateRuntime(new Fireline.Game.GameOptions { Store = store, MapFile = file });
            rt.LoadScene(Fireline.Game.SceneIds.BattleIndex);
            rt.Step(Worlds.Dt);
            foreach (var o in rt.CurrentScene!.Objects)
                if (o.GetComponent<Opponent>() is { } opponent) Assert.Equal(volume, opponent.audioSource!.Volume);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The volume step's failures are ignored: no registered store, or an audio device that refuses the volume.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Volume_AFailingStepIsIgnored_AndTheOpponentPlaysOn(bool withStore)
    {
        // Filled by the scene's set-up callback, so it holds the two opponents only once the scene
        // has been loaded.
        var opponents = new List<Opponent>();
        var rt = FirelineGame.CreateRuntime(new RuntimeOptions
        {
            Scenes = [new SceneDefinition("s0", s =>
            {
                if (withStore) s.Create("score").AddComponent<ControllerScore>();
                opponents.Add(Opponent<ControllEnemy>(s));
                opponents.Add(Opponent<ControllerZombie>(s));
            })],
            Store = ProgressStore.InMemory(),
            Audio = new RefusingAudio(),
        });
        rt.LoadScene(0);

        rt.Step(Worlds.Dt);
        rt.Step(Worlds.Dt);

        // Confirms which failure is being exercised: with no store component the static reference
        // is null, and with one the step gets as far as the audio device, which throws.
        Assert.Equal(withStore, ControllerScore.scorecontroll != null);
        // time_sleep grows by one Dt per tick, so two full steps show that the failure stopped
        // neither the first tick nor the next.
        foreach (var opponent in opponents) Assert.Equal(2 * Worlds.Dt, opponent.time_sleep, 6);
        // The score reference is static and outlives this runtime; left in place, it would break
        // the case that expects null.
        Fireline.Game.Registrations.Clear();
    }

    /// <summary>
    /// Makes an opponent with nothing but an audio source, assigned by hand before the first step.
    /// </summary>
    static T Opponent<T>(Scene s) where T : Opponent, new()
    {
        var o = s.Create(typeof(T).Name);
        var audio = o.AddComponent<AudioSource>();
        var opponent = o.AddComponent<T>();
        opponent.audioSource = audio;
        return opponent;
    }

    /// <summary>An audio device that fails whenever a volume is set.</summary>
    sealed class RefusingAudio : IAudioBackend
    {
        public void Play(AudioSource source, AudioClip clip, float volume) { }

        public void Stop(AudioSource source) { }

        public void SetVolume(AudioSource source, float volume) => throw new IOException("the audio device is gone");
    }

    [Fact]
    public void Ticks_OfManyEngagedOpponents_AllocateNothing()
    {
        // Soldiers behind a wall across the map hold and run volleys without a line of fire; zombies chase and strike.
        var map = new OpponentMaps();
        // Row -6 is z = 12. This wall runs the full inner width and parts the soldiers at z = 28
        // from the player at the origin, while the zombies start on the player's side.
        for (int c = -33; c <= 33; c++) map.Wall(c, -6);
        for (int k = 0; k < 12; k++) map.Soldier((char)('A' + k), -22 + 4 * k, -14);
        for (int k = 0; k < 16; k++) map.Zombie(-15 + 2 * k, 4 + (k % 3));
        map.Player(0, 0);
        using var h = OpponentHarness.Start(map.ToString());
        // Lives this high keep the player and the zombies from dying, so the same crowd is at work
        // throughout the run.
        h.Controller.live = 1_000_000;
        foreach (var z in h.Zombies()) z.live = 1_000_000;
        // Long enough for every zombie to reach the player and for the pools of timed sequences to have grown to size.
        h.Step(1500);
        Assert.All(h.Zombies(), z => Assert.False(z.start_anim));
        Assert.All(h.Soldiers(), s => Assert.False(s.c));

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(300);
        // The difference is taken before the asserts, because Soldiers() builds a new list on each
        // call and would be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(h.Controller.live < 1_000_000, "no zombie struck in the measured frames");
        Assert.Contains(h.Soldiers(), s => !s.a);
        Assert.Equal(0, allocated);
    }
}
