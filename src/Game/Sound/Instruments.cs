using System.Buffers;
using System.Runtime.CompilerServices;

namespace LaserDuel.Game.Sound;

/// <summary>One note of a track: start and held length in frames, pitch, loudness, filter brightness 0..1.</summary>
public readonly record struct NoteEvent(int Start, int Gate, double Midi, float Velocity, float Bright);

/// <summary>
/// The buses one track is rendered into: the song and the room and echo sends. Synths dip under
/// every kick by the duck gain; drums stay steady. Anything written past the end wraps to the
/// start, so note tails cross the loop point.
/// </summary>
sealed class LoopMix(float[] duck, int rate)
{
    public readonly int Frames = duck.Length, Rate = rate;
    public readonly float[] Song = new float[2 * duck.Length];
    public readonly float[] RoomSend = new float[duck.Length], EchoSend = new float[duck.Length];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(ReadOnlySpan<float> src, int start, bool ducked, float left, float right, float room, float echo)
    {
        for (int i = 0, f = start % Frames; i < src.Length; i++, f = f + 1 == Frames ? 0 : f + 1)
        {
            float x = ducked ? src[i] * duck[f] : src[i];
            Song[2 * f] += x * left;
            Song[2 * f + 1] += x * right;
            RoomSend[f] += x * room;
            EchoSend[f] += x * echo;
        }
    }
}

/// <summary>A voice of the sequencer: renders one note and places it on the buses with its pan and sends.</summary>
public abstract class Instrument
{
    public float Volume { get; set; } = 1f;
    public float Pan { get; set; }
    public float Room { get; set; }
    public float Echo { get; set; }
    /// <summary>Share of the written note length the key is held; below 1 the notes detach.</summary>
    public double Hold { get; set; } = 1;

    /// <summary>Seconds a note sounds in all, for a key held <paramref name="gate"/> seconds.</summary>
    protected abstract double Length(double gate);
    /// <summary>Drums bypass the kick ducking.</summary>
    internal virtual bool Drum => false;
    /// <summary>Wide voices render a different take for each side.</summary>
    protected virtual bool Wide => false;

    protected abstract void Voice(NoteEvent e, Span<float> dst, int rate, int side);

    internal void Play(LoopMix mix, NoteEvent e)
    {
        int n = Frames(e, mix.Rate);
        e = e with { Gate = (int)(e.Gate * Hold) };
        var buf = ArrayPool<float>.Shared.Rent(n);
        int takes = Wide ? 2 : 1;
        for (int side = 0; side < takes; side++)
        {
            var s = buf.AsSpan(0, n);
            s.Clear();
            Voice(e, s, mix.Rate, side);
            Synth.FadeOut(s, mix.Rate / 200); // no cut-off click
            float v = Volume * e.Velocity;
            double a = Wide ? side * Math.PI / 2 : (Pan + 1) * Math.PI / 4;
            mix.Add(s, e.Start, !Drum, v * (float)Math.Cos(a), v * (float)Math.Sin(a), v * Room / takes, v * Echo / takes);
        }
        ArrayPool<float>.Shared.Return(buf);
    }

    /// <summary>How many frames a note sounds, key held and tail.</summary>
    internal int Frames(NoteEvent e, int rate) => (int)(Length(e.Gate * Hold / rate) * rate);
}

public sealed class Kick : Instrument
{
    protected override double Length(double gate) => 0.5;
    internal override bool Drum => true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        var osc = new Osc();
        var noise = new Noise(7);
        Decay amp = new(0.001, 0.12, rate), drop = new(0, 0.028, rate), click = new(0, 0.0025, rate);
        for (int i = 0; i < dst.Length; i++)
        {
            float body = osc.Next(Wave.Sine, 46 + 115 * drop.Next(), rate) * amp.Next();
            dst[i] = Synth.SoftClip(1.8f * (body + 0.3f * noise.Next() * click.Next()));
        }
    }
}

public sealed class Snare : Instrument
{
    protected override double Length(double gate) => 0.35;
    internal override bool Drum => true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        var osc = new Osc();
        var noise = new Noise(11);
        var tone = new Svf(1900, 0.6, rate);
        var air = new Svf(5000, 0.7, rate);
        Decay body = new(0.001, 0.055, rate), drop = new(0, 0.02, rate), rattle = new(0.001, 0.11, rate);
        for (int i = 0; i < dst.Length; i++)
        {
            float n = noise.Next();
            dst[i] = 0.8f * osc.Next(Wave.Sine, 165 + 45 * drop.Next(), rate) * body.Next()
                + (tone.Band(n) * 1.2f + air.High(n) * 0.5f) * rattle.Next();
        }
    }
}

/// <summary>Hi-hat: a closed tick for a single step, opening up when the note is held longer.</summary>
public sealed class Hat : Instrument
{
    protected override double Length(double gate) => 6 * Fall(gate);
    internal override bool Drum => true;

    static double Fall(double gate) => 0.012 + 0.25 * gate;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        var noise = new Noise(13);
        var hp = new Svf(7200, 0.9, rate);
        var env = new Decay(0.0006, Fall((double)e.Gate / rate), rate);
        for (int i = 0; i < dst.Length; i++) dst[i] = hp.High(noise.Next()) * env.Next();
    }
}

/// <summary>Saw and pulse through a resonant low-pass that snaps open on every note.</summary>
public sealed class Bass : Instrument
{
    static readonly Adsr Env = new(0.003, 0.25, 0.6, 0.05);
    protected override double Length(double gate) => gate + Env.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        double hz = Synth.MidiHz(e.Midi);
        Osc a = new(), b = new(0.3);
        var lp = new Svf();
        var env = Env.Play((double)e.Gate / rate, rate);
        for (int i = 0; i < dst.Length; i++)
        {
            if ((i & 15) == 0)
                lp.Tune(110 + 150 * e.Bright + (250 + 1300 * e.Bright) * Synth.Perc((double)i / rate, 0.002, 0.08), 1.6, rate);
            float x = 0.6f * a.Next(Wave.Saw, hz, rate) + 0.5f * b.Next(Wave.Square, hz * 1.004, rate, 0.4);
            dst[i] = lp.Low(x) * env.Next();
        }
    }
}

/// <summary>Slow-breathing chords: two detuned saws a side, each side its own take.</summary>
public sealed class Pad : Instrument
{
    static readonly Adsr Env = new(0.4, 1.6, 0.75, 0.9);
    static readonly double[][] Cents = [[-10, 6], [-4, 11]];
    protected override double Length(double gate) => gate + Env.Release;
    protected override bool Wide => true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        var noise = new Noise((uint)(e.Start + 97 * side));
        double hz0 = Synth.MidiHz(e.Midi + Cents[side][0] / 100), hz1 = Synth.MidiHz(e.Midi + Cents[side][1] / 100);
        Osc a = new(0.5 + 0.5 * noise.Next()), b = new(0.5 + 0.5 * noise.Next());
        var lp = new Svf();
        var env = Env.Play((double)e.Gate / rate, rate);
        for (int i = 0; i < dst.Length; i++)
        {
            if ((i & 31) == 0)
                lp.Tune((500 + 2000 * e.Bright) * (1 + 0.2 * Math.Sin(2 * Math.PI * (0.15 * i / rate + 0.25 * side))), 0.8, rate);
            dst[i] = lp.Low(0.5f * (a.Next(Wave.Saw, hz0, rate) + b.Next(Wave.Saw, hz1, rate))) * env.Next();
        }
    }
}

/// <summary>Short resonant pulse pluck for arpeggios.</summary>
public sealed class Arp : Instrument
{
    static readonly Adsr Env = new(0.002, 0.2, 0.12, 0.08);
    protected override double Length(double gate) => gate + Env.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        double hz = Synth.MidiHz(e.Midi);
        var osc = new Osc();
        var lp = new Svf();
        var env = Env.Play((double)e.Gate / rate, rate);
        for (int i = 0; i < dst.Length; i++)
        {
            if ((i & 15) == 0)
                lp.Tune(400 + 300 * e.Bright + (600 + 3200 * e.Bright) * Synth.Perc((double)i / rate, 0.001, 0.07), 2.2, rate);
            dst[i] = lp.Low(osc.Next(Wave.Square, hz, rate, 0.3)) * env.Next();
        }
    }
}

/// <summary>Singing lead: two detuned oscillators with vibrato that creeps in on long notes.</summary>
public sealed class Lead : Instrument
{
    static readonly Adsr Env = new(0.012, 0.5, 0.72, 0.28);
    public Wave Wave { get; set; } = Wave.Saw;
    protected override double Length(double gate) => gate + Env.Release;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        double hz = Synth.MidiHz(e.Midi), bend = 1;
        Osc a = new(), b = new(0.37);
        var lp = new Svf();
        var env = Env.Play((double)e.Gate / rate, rate);
        for (int i = 0; i < dst.Length; i++)
        {
            if ((i & 15) == 0)
            {
                double t = (double)i / rate;
                bend = Math.Pow(2, 0.22 / 12 * Math.Clamp((t - 0.2) / 0.35, 0, 1) * Math.Sin(2 * Math.PI * 5.3 * t));
                lp.Tune(1400 + 2200 * e.Bright + 1800 * Synth.Perc(t, 0.005, 0.15), 0.9, rate);
            }
            float x = a.Next(Wave, hz * bend * 0.996, rate) + b.Next(Wave, hz * bend * 1.004, rate);
            dst[i] = lp.Low(0.5f * x) * env.Next();
        }
    }
}
