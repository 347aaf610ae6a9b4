using Fireline.Engine.Core;

namespace Fireline.Engine.Audio;

/// <summary>
/// Plays clips once at a volume from 0 to 1, under the player's master and effects volumes. Stopping ends what this
/// source is playing.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f;

    /// <summary>0..1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            Runtime.Audio.SetVolume(this, volume * Runtime.Settings.EffectsGain);
        }
    }

    /// <summary>The clip most recently started, for tests and the debug overlay.</summary>
    public AudioClip? LastPlayed { get; private set; }

    /// <summary>How many clips this source has started.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip once, on top of whatever this source already plays.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null || !IsActive) return;
        LastPlayed = clip;
        PlayCount++;
        Runtime.Audio.Play(this, clip, volume * Runtime.Settings.EffectsGain);
    }

    public void Stop() => Runtime.Audio.Stop(this);

    protected internal override void OnDetached() => Runtime.Audio.Stop(this);
}
