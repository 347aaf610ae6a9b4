namespace Fireline.Engine.Audio;

/// <summary>The machine's sound output. Headless runs use <see cref="SilentAudio"/>.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, float volume);

    /// <summary>Stops every sound this source started.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "Play and Stop; the backends are written in C#.")]
    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);
}

/// <summary>Plays nothing; keeps the same code paths as the window.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public static readonly SilentAudio Instance = new();

    public void Play(AudioSource source, AudioClip clip, float volume) { }

    public void Stop(AudioSource source) { }

    public void SetVolume(AudioSource source, float volume) { }
}
