/*
 * Synthesises each sound effect on first use and keeps it for the life of the process. A private
 * lazy field holds the recipe, and the public property of the same name reads its value, so the
 * first read pays for the synthesis and later reads return the same shared clip.
 */
using Fireline.Engine.Audio;

namespace Fireline.Game.Content;

/// <summary>The game's sounds, made in code once per process.</summary>
public static class Sounds
{
    /// <summary>
    /// Lazy's default mode runs the factory once even when threads race, and rethrows a factory's
    /// exception on later reads.
    /// </summary>
    static readonly Lazy<AudioClip> mosquito = new(() => Synth.Clip("mosquito", Synth.Buzz(620f, 4.2f, 7f, 0.06f)));
    static readonly Lazy<AudioClip> shot = new(() => Synth.Clip("shot", Synth.Bang(0.45f, 11f, 90f, seed: 7)));
    static readonly Lazy<AudioClip> rifle = new(() => Synth.Clip("rifle", Synth.Bang(0.18f, 24f, 140f, seed: 11, amplitude: 0.55f)));
    /// <summary>
    /// Passes a lower amplitude than the rifle, 0.45 against 0.55.
    /// </summary>
    static readonly Lazy<AudioClip> enemyShot = new(() => Synth.Clip("enemy-shot", Synth.Bang(0.2f, 20f, 110f, seed: 13, amplitude: 0.45f)));
    static readonly Lazy<AudioClip> groan = new(() => Synth.Clip("groan", Synth.Groan(110f, 70f, 1.4f, seed: 5)));
    static readonly Lazy<AudioClip> strike = new(() => Synth.Clip("strike", Synth.Mix(Synth.Bang(0.25f, 16f, 60f, seed: 17, amplitude: 0.6f), Synth.Sweep(300f, 120f, 0.2f, 0.2f))));
    static readonly Lazy<AudioClip> death = new(() => Synth.Clip("death", Synth.Sweep(420f, 90f, 0.7f)));
    /// <summary>
    /// Two layers are mixed before the clip is made; seeds 3 and 19 are used by no other sound
    /// here.
    /// </summary>
    static readonly Lazy<AudioClip> emerge = new(() => Synth.Clip("emerge", Synth.Mix(Synth.Groan(60f, 140f, 2.5f, seed: 3), Synth.Bang(0.6f, 4f, 40f, seed: 19, amplitude: 0.3f))));
    static readonly Lazy<AudioClip> click = new(() => Synth.Clip("click", Synth.Tone(880f, 0.06f, 0.3f)));
    static readonly Lazy<AudioClip> coin = new(() => Synth.Clip("coin", Synth.Mix(Synth.Tone(988f, 0.08f, 0.3f), Synth.Sweep(1318f, 1500f, 0.2f, 0.25f))));

    public static AudioClip Mosquito => mosquito.Value;
    public static AudioClip Shot => shot.Value;
    public static AudioClip Rifle => rifle.Value;
    public static AudioClip EnemyShot => enemyShot.Value;
    public static AudioClip Groan => groan.Value;
    public static AudioClip Strike => strike.Value;
    public static AudioClip Death => death.Value;
    public static AudioClip Emerge => emerge.Value;
    public static AudioClip Click => click.Value;
    public static AudioClip Coin => coin.Value;
}
