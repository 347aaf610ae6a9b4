namespace Fireline.Engine.Audio;

/// <summary>A mono sound as 32-bit float samples in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the audio backend's own copy of the clip (a device sound).</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"clip {Name} ({Length:0.00} s)";
}
