using System.Runtime.CompilerServices;

namespace LaserDuel.Game.Sound;

/// <summary>Oscillator shapes; a square narrower than half its period is a pulse.</summary>
public enum Wave { Sine, Saw, Square, Triangle }

/// <summary>
/// Phase-accumulating oscillator. Saw and pulse are band-limited (polyBLEP) so high notes and
/// fast zaps stay clean instead of aliasing into whistles.
/// </summary>
public struct Osc
{
    double _phase;

    public Osc(double phase) => _phase = phase - Math.Floor(phase);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(Wave wave, double hz, int rate, double width = 0.5)
    {
        double p = _phase, dt = Math.Min(Math.Abs(hz) / rate, 0.5);
        _phase += dt;
        if (_phase >= 1) _phase -= 1;
        switch (wave)
        {
            case Wave.Sine: return (float)Math.Sin(2 * Math.PI * p);
            case Wave.Saw: return (float)(2 * p - 1 - Blep(p, dt));
            case Wave.Triangle: return (float)(1 - 4 * Math.Abs(p - 0.5));
            default:
                double v = p < width ? 1 : -1;
                v += Blep(p, dt);
                double q = p - width;
                v -= Blep(q < 0 ? q + 1 : q, dt);
                return (float)(v - (2 * width - 1)); // a narrow pulse carries DC otherwise
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>White noise from a seed, so every start-up synthesizes the very same sounds.</summary>
public struct Noise
{
    uint _s;

    public Noise(uint seed) => _s = seed * 2654435761u | 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
        return (int)_s * (1f / int.MaxValue);
    }
}

/// <summary>Attack, decay, sustain, release in seconds; the release falls to exactly zero.</summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>The envelope of a key held <paramref name="gate"/> seconds, a sample at a time.</summary>
    public AdsrRun Play(double gate, int rate) => new(this, gate, rate);
}

/// <summary>Steps an <see cref="Adsr"/> by multiplying, not by calling exp every sample.</summary>
public struct AdsrRun
{
    readonly int _attack, _gate, _release;
    readonly double _sustain, _kd, _kr;
    double _d, _r, _level;
    int _i;

    public AdsrRun(Adsr a, double gate, int rate)
    {
        _attack = Math.Max(1, (int)(a.Attack * rate));
        _gate = (int)(gate * rate);
        _release = Math.Max(1, (int)(a.Release * rate));
        _sustain = a.Sustain;
        _kd = Math.Exp(-5 / (a.Decay * rate));
        _kr = Math.Exp(-4.0 / _release);
        _d = _r = 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        int i = _i++;
        if (i < _gate)
        {
            _level = i < _attack ? (double)i / _attack : _sustain + (1 - _sustain) * (_d *= _kd);
            return (float)_level;
        }
        int j = i - _gate;
        return j >= _release ? 0 : (float)(_level * (_r *= _kr) * (1 - (double)j / _release));
    }
}

/// <summary>Linear rise, then exponential fall with time constant <c>decay</c>, a sample at a time.</summary>
public struct Decay
{
    readonly int _attack;
    readonly double _k;
    double _v;
    int _i;

    public Decay(double attack, double decay, int rate)
    {
        _attack = (int)(attack * rate);
        _k = Math.Exp(-1 / (decay * rate));
        _v = 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next() => _i < _attack ? (float)_i++ / _attack : (float)(_v *= _k);
}

/// <summary>Envelope and sweep shapes, and the buffer chores every sound shares.</summary>
public static class Synth
{
    public static double MidiHz(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double t, double attack, double decay) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / decay);

    /// <summary>Exponential glide from one value to another over <paramref name="time"/> seconds, then holds.</summary>
    public static double Sweep(double from, double to, double t, double time) =>
        from * Math.Pow(to / from, Math.Clamp(t / time, 0, 1));

    /// <summary>Smooth saturation: near-linear for small signals, never beyond ±1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SoftClip(float x)
    {
        if (x <= -3) return -1;
        if (x >= 3) return 1;
        float x2 = x * x;
        return x * (27 + x2) / (27 + 9 * x2);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float m = 0;
        foreach (var v in s) m = Math.Max(m, Math.Abs(v));
        return m;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(Span<float> s, float peak)
    {
        float m = Peak(s);
        if (m <= 0) return;
        float g = peak / m;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Takes out each channel's average, so a loop carries no offset.</summary>
    public static void RemoveDc(Span<float> s, int channels)
    {
        for (int c = 0; c < channels; c++)
        {
            double sum = 0;
            for (int i = c; i < s.Length; i += channels) sum += s[i];
            float mean = (float)(sum * channels / s.Length);
            for (int i = c; i < s.Length; i += channels) s[i] -= mean;
        }
    }

    /// <summary>Short cosine ramps at both ends so the sound starts and stops on silence.</summary>
    public static void FadeEdges(Span<float> s, int channels, int frames)
    {
        int total = s.Length / channels;
        frames = Math.Min(frames, total / 2);
        for (int f = 0; f < frames; f++)
        {
            float g = (float)(0.5 - 0.5 * Math.Cos(Math.PI * f / frames));
            for (int c = 0; c < channels; c++)
            {
                s[f * channels + c] *= g;
                s[(total - 1 - f) * channels + c] *= g;
            }
        }
    }

    /// <summary>Linear ramp to silence over the last <paramref name="frames"/> samples.</summary>
    public static void FadeOut(Span<float> s, int frames)
    {
        frames = Math.Min(frames, s.Length);
        for (int i = 0; i < frames; i++) s[s.Length - 1 - i] *= (float)i / frames;
    }

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> from <paramref name="offset"/>, cut at the end.</summary>
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain)
    {
        int n = Math.Min(src.Length, dst.Length - offset);
        for (int i = 0; i < n; i++) dst[offset + i] += src[i] * gain;
    }
}
