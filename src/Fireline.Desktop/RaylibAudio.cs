using Fireline.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Fireline.Desktop;

/// <summary>
/// Sound through raylib's audio device. Each clip is loaded once into a device sound (kept in
/// <see cref="AudioClip.BackendHandle"/>); a source plays its clips on a few aliases of those sounds, so
/// one-shots overlap, and stopping a source stops exactly the aliases it started.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Overlapping one-shots per source; a further one replaces the oldest.</summary>
    public const int VoicesPerSource = 4;

    sealed class LoadedClip(RaylibAudio owner, Sound sound)
    {
        public readonly RaylibAudio Owner = owner;
        public readonly Sound Sound = sound;
        public readonly bool Valid = IsSoundValid(sound);
    }

    sealed class Voice
    {
        public Sound Alias;
        public AudioClip? Clip;
    }

    sealed class SourceVoices
    {
        public readonly Voice[] Voices = new Voice[VoicesPerSource];
        public int Next;
    }

    readonly Dictionary<AudioSource, SourceVoices> sources = new();
    readonly List<AudioClip> loaded = new();
    bool disposed;

    RaylibAudio() { }

    /// <summary>Opens the default audio device; null (after one line on <paramref name="log"/>) when there is none.</summary>
    public static RaylibAudio? TryOpen(TextWriter log)
    {
        AlsaErrors.Silence();
        // raylib's own warnings about the device it could not open say no more than the line below.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (IsAudioDeviceReady()) return new RaylibAudio();
        log.WriteLine("fireline: no audio device could be opened; playing without sound");
        return null;
    }

    public void Play(AudioSource source, AudioClip clip, float volume)
    {
        if (disposed || !TryLoad(clip, out var sound)) return;
        if (!sources.TryGetValue(source, out var set))
        {
            ForgetRemovedSources();
            set = new SourceVoices();
            sources[source] = set;
        }
        var voice = FreeVoice(set);
        if (voice.Clip != clip)
        {
            if (voice.Clip != null) UnloadSoundAlias(voice.Alias);
            voice.Alias = LoadSoundAlias(sound);
            voice.Clip = clip;
        }
        SetSoundVolume(voice.Alias, volume);
        PlaySound(voice.Alias);
    }

    public void Stop(AudioSource source)
    {
        if (disposed || !sources.TryGetValue(source, out var set)) return;
        foreach (var v in set.Voices)
            if (v?.Clip != null) StopSound(v.Alias);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (disposed || !sources.TryGetValue(source, out var set)) return;
        foreach (var v in set.Voices)
            if (v?.Clip != null && IsSoundPlaying(v.Alias)) SetSoundVolume(v.Alias, volume);
    }

    /// <summary>A voice that is idle, else the one that started longest ago (stopped first).</summary>
    static Voice FreeVoice(SourceVoices set)
    {
        for (int i = 0; i < VoicesPerSource; i++)
        {
            var v = set.Voices[i] ??= new Voice();
            if (v.Clip == null || !IsSoundPlaying(v.Alias)) return v;
        }
        var oldest = set.Voices[set.Next];
        set.Next = (set.Next + 1) % VoicesPerSource;
        StopSound(oldest.Alias);
        return oldest;
    }

    bool TryLoad(AudioClip clip, out Sound sound)
    {
        if (clip.BackendHandle is LoadedClip mine && mine.Owner == this)
        {
            sound = mine.Sound;
            return mine.Valid;
        }
        sound = default;
        unsafe
        {
            fixed (float* samples = clip.Samples)
            {
                // LoadSoundFromWave copies the samples, so the pinned array is not kept.
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32,
                    Channels = 1,
                    Data = samples,
                };
                sound = LoadSoundFromWave(wave);
            }
        }
        // A clip the device refuses is remembered as such, so it is not converted again on every play.
        var entry = new LoadedClip(this, sound);
        clip.BackendHandle = entry;
        loaded.Add(clip);
        return entry.Valid;
    }

    /// <summary>Drops the voices of sources whose objects are gone (their scene was unloaded, or they were destroyed).</summary>
    void ForgetRemovedSources()
    {
        foreach (var (source, set) in sources)
        {
            if (source.Owner.Exists) continue;
            UnloadVoices(set);
            sources.Remove(source);
        }
    }

    static void UnloadVoices(SourceVoices set)
    {
        foreach (var v in set.Voices)
        {
            if (v?.Clip == null) continue;
            StopSound(v.Alias);
            UnloadSoundAlias(v.Alias);
            v.Clip = null;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var set in sources.Values) UnloadVoices(set);
        sources.Clear();
        foreach (var clip in loaded)
        {
            if (clip.BackendHandle is LoadedClip { Valid: true } entry) UnloadSound(entry.Sound);
            clip.BackendHandle = null;
        }
        loaded.Clear();
        CloseAudioDevice();
    }
}
