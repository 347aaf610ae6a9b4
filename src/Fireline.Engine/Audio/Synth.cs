namespace Fireline.Engine.Audio;

/// <summary>Small building blocks for sounds made in code, so the game ships no audio files.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>A sine tone with short fades at both ends.</summary>
    public static float[] Tone(float hz, float seconds, float amplitude = 0.5f)
    {
        var s = new float[Samples(seconds)];
        for (int i = 0; i < s.Length; i++)
            s[i] = MathF.Sin(2f * MathF.PI * hz * i / SampleRate) * amplitude * Fade(i, s.Length, 0.01f);
        return s;
    }

    /// <summary>A buzzing saw wave whose pitch wavers, like a flying insect.</summary>
    public static float[] Buzz(float hz, float seconds, float wobbleHz, float wobbleDepth, float amplitude = 0.35f)
    {
        var s = new float[Samples(seconds)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = hz * (1f + wobbleDepth * MathF.Sin(2f * MathF.PI * wobbleHz * t));
            phase += f / SampleRate;
            phase -= MathF.Floor(phase);
            float saw = 2f * phase - 1f;
            float loud = 0.7f + 0.3f * MathF.Sin(2f * MathF.PI * 0.9f * t);
            s[i] = saw * amplitude * loud * Fade(i, s.Length, 0.05f);
        }
        return s;
    }

    /// <summary>A burst of noise falling off exponentially, with a low thump: a shot or a hit.</summary>
    public static float[] Bang(float seconds, float decay, float thumpHz, int seed, float amplitude = 0.8f)
    {
        var s = new float[Samples(seconds)];
        var rng = new Random(seed);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * decay);
            float noise = rng.NextSingle() * 2f - 1f;
            lp += (noise - lp) * 0.35f;
            float thump = MathF.Sin(2f * MathF.PI * thumpHz * t * (1f - t)) * MathF.Exp(-t * decay * 0.5f);
            s[i] = Math.Clamp((lp * 0.8f + thump * 0.6f) * env * amplitude, -1f, 1f);
        }
        return s;
    }

    /// <summary>A low, rough moan that slides in pitch.</summary>
    public static float[] Groan(float fromHz, float toHz, float seconds, int seed, float amplitude = 0.45f)
    {
        var s = new float[Samples(seconds)];
        var rng = new Random(seed);
        float phase = 0, rough = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            float f = fromHz + (toHz - fromHz) * k;
            phase += f / SampleRate;
            phase -= MathF.Floor(phase);
            rough += ((rng.NextSingle() * 2f - 1f) - rough) * 0.05f;
            float v = MathF.Sin(2f * MathF.PI * phase) + 0.5f * MathF.Sin(4f * MathF.PI * phase) + rough * 0.8f;
            s[i] = v * amplitude * 0.6f * Fade(i, s.Length, 0.08f);
        }
        return s;
    }

    /// <summary>A tone that slides from one pitch to another: rising for emergence, falling for death.</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, float amplitude = 0.4f)
    {
        var s = new float[Samples(seconds)];
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float k = i / (float)s.Length;
            phase += (fromHz + (toHz - fromHz) * k) / SampleRate;
            phase -= MathF.Floor(phase);
            s[i] = MathF.Sin(2f * MathF.PI * phase) * amplitude * Fade(i, s.Length, 0.02f);
        }
        return s;
    }

    /// <summary>Sums sounds sample by sample (the longest sets the length), clamped to -1..1.</summary>
    public static float[] Mix(params float[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return s;
    }

    public static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    static float Fade(int i, int n, float fadeSeconds)
    {
        float f = fadeSeconds * SampleRate;
        return Math.Min(1f, Math.Min(i, n - 1 - i) / f);
    }
}
