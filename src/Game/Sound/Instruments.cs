using System.Buffers;

namespace LaserDuel.Game.Sound;

/// <summary>One note of a track: start and held length in frames, pitch, loudness, filter brightness 0..1.</summary>
public readonly record struct NoteEvent(int Start, int Gate, double Midi, float Velocity, float Bright);

/// <summary>
/// The buses one track is rendered into. Drums stay dry and steady; the synths are ducked under
/// every kick. Anything written past the end wraps to the start, so note tails cross the loop point.
/// </summary>
sealed class LoopMix(int frames, int rate)
{
    public readonly int Frames = frames, Rate = rate;
    public readonly float[] Drums = new float[2 * frames], Synths = new float[2 * frames];
    public readonly float[] RoomSend = new float[frames], EchoSend = new float[frames];

    public void AddStereo(float[] bus, ReadOnlySpan<float> src, int start, float gl, float gr)
    {
        for (int i = 0, f = start % Frames; i < src.Length; i++, f = f + 1 == Frames ? 0 : f + 1)
        {
            bus[2 * f] += src[i] * gl;
            bus[2 * f + 1] += src[i] * gr;
        }
    }

    public void AddMono(float[] bus, ReadOnlySpan<float> src, int start, float gain)
    {
        if (gain == 0) return;
        for (int i = 0, f = start % Frames; i < src.Length; i++, f = f + 1 == Frames ? 0 : f + 1)
            bus[f] += src[i] * gain;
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

    /// <summary>Seconds the note sounds on after the key is let go.</summary>
    protected abstract double Tail { get; }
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
        var bus = Drum ? mix.Drums : mix.Synths;
        int takes = Wide ? 2 : 1;
        for (int side = 0; side < takes; side++)
        {
            var s = buf.AsSpan(0, n);
            s.Clear();
            Voice(e, s, mix.Rate, side);
            Synth.FadeOut(s, mix.Rate / 200); // no cut-off click
            float v = Volume * e.Velocity;
            double a = Wide ? side * Math.PI / 2 : (Pan + 1) * Math.PI / 4;
            mix.AddStereo(bus, s, e.Start, v * (float)Math.Cos(a), v * (float)Math.Sin(a));
            mix.AddMono(mix.RoomSend, s, e.Start, v * Room / takes);
            mix.AddMono(mix.EchoSend, s, e.Start, v * Echo / takes);
        }
        ArrayPool<float>.Shared.Return(buf);
    }

    /// <summary>How many frames a note sounds, key held and tail.</summary>
    internal int Frames(NoteEvent e, int rate) => (int)(e.Gate * Hold) + (int)(Tail * rate);
}

public sealed class Kick : Instrument
{
    protected override double Tail => 0.4;
    internal override bool Drum => true;

    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        var osc = new Osc();
        var noise = new Noise(7);
        for (int i = 0; i < dst.Length; i++)
        {
            double t = (double)i / rate;
            float body = osc.Next(Wave.Sine, 46 + 115 * Math.Exp(-t / 0.028), rate) * (float)Synth.Perc(t, 0.001, 0.17);
            float click = noise.Next() * (float)Math.Exp(-t / 0.0025) * 0.3f;
            dst[i] = Synth.SoftClip(1.8f * (body + click));
        }
    }
}

public sealed class Snare : Instrument
{
    protected override double Tail => 0.35;
    internal override bool Drum => true;

    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        var osc = new Osc();
        var noise = new Noise(11);
        var tone = new Svf(1900, 0.6, rate);
        var air = new Svf(5000, 0.7, rate);
        for (int i = 0; i < dst.Length; i++)
        {
            double t = (double)i / rate;
            float body = osc.Next(Wave.Sine, Synth.Sweep(210, 165, t, 0.05), rate) * (float)Synth.Perc(t, 0.001, 0.055);
            float n = noise.Next();
            float rattle = (tone.Band(n) * 1.2f + air.High(n) * 0.5f) * (float)Synth.Perc(t, 0.001, 0.11);
            dst[i] = 0.8f * body + rattle;
        }
    }
}

/// <summary>Hi-hat: a closed tick for a single step, opening up when the note is held longer.</summary>
public sealed class Hat : Instrument
{
    protected override double Tail => 0.25;
    internal override bool Drum => true;

    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        var noise = new Noise(13);
        var hp = new Svf(7200, 0.9, rate);
        double decay = 0.012 + 0.25 * e.Gate / rate;
        for (int i = 0; i < dst.Length; i++)
            dst[i] = hp.High(noise.Next()) * (float)Synth.Perc((double)i / rate, 0.0006, decay);
    }
}

/// <summary>Saw and pulse through a resonant low-pass that snaps open on every note.</summary>
public sealed class Bass : Instrument
{
    static readonly Adsr Env = new(0.003, 0.25, 0.6, 0.05);
    protected override double Tail => Env.Release;

    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        double hz = Synth.MidiHz(e.Midi), gate = (double)e.Gate / rate;
        Osc a = new(), b = new(0.3);
        var lp = new Svf();
        for (int i = 0; i < dst.Length; i++)
        {
            double t = (double)i / rate;
            if ((i & 15) == 0)
                lp.Tune(110 + 150 * e.Bright + (250 + 1300 * e.Bright) * Synth.Perc(t, 0.002, 0.08), 1.6, rate);
            float x = 0.6f * a.Next(Wave.Saw, hz, rate) + 0.5f * b.Next(Wave.Square, hz * 1.004, rate, 0.4);
            dst[i] = lp.Low(x) * (float)Env.At(t, gate);
        }
    }
}

/// <summary>Slow-breathing chords: three detuned saws a side, each side its own take.</summary>
public sealed class Pad : Instrument
{
    static readonly Adsr Env = new(0.4, 1.6, 0.75, 1.1);
    static readonly double[][] Cents = [[-11, 2, 9], [-5, 6, 13]];
    protected override double Tail => Env.Release;
    protected override bool Wide => true;

    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        double gate = (double)e.Gate / rate;
        var noise = new Noise((uint)(e.Start + 97 * side));
        var hz = Array.ConvertAll(Cents[side], c => Synth.MidiHz(e.Midi + c / 100));
        var osc = Array.ConvertAll(hz, _ => new Osc(0.5 + 0.5 * noise.Next()));
        var lp = new Svf();
        for (int i = 0; i < dst.Length; i++)
        {
            double t = (double)i / rate;
            if ((i & 31) == 0)
                lp.Tune((500 + 2000 * e.Bright) * (1 + 0.2 * Math.Sin(2 * Math.PI * (0.15 * t + 0.25 * side))), 0.8, rate);
            float x = 0;
            for (int k = 0; k < osc.Length; k++) x += osc[k].Next(Wave.Saw, hz[k], rate);
            dst[i] = lp.Low(x * 0.33f) * (float)Env.At(t, gate);
        }
    }
}

/// <summary>Short resonant pulse pluck for arpeggios.</summary>
public sealed class Arp : Instrument
{
    static readonly Adsr Env = new(0.002, 0.2, 0.12, 0.08);
    protected override double Tail => Env.Release;

    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        double hz = Synth.MidiHz(e.Midi), gate = (double)e.Gate / rate;
        var osc = new Osc();
        var lp = new Svf();
        for (int i = 0; i < dst.Length; i++)
        {
            double t = (double)i / rate;
            if ((i & 15) == 0)
                lp.Tune(400 + 300 * e.Bright + (600 + 3200 * e.Bright) * Synth.Perc(t, 0.001, 0.07), 2.2, rate);
            dst[i] = lp.Low(osc.Next(Wave.Square, hz, rate, 0.3)) * (float)Env.At(t, gate);
        }
    }
}

/// <summary>Singing lead: two detuned oscillators with vibrato that creeps in on long notes.</summary>
public sealed class Lead : Instrument
{
    static readonly Adsr Env = new(0.012, 0.5, 0.72, 0.28);
    public Wave Wave { get; set; } = Wave.Saw;
    protected override double Tail => Env.Release;

    protected override void Voice(NoteEvent e, Span<float> dst, int rate, int side)
    {
        double gate = (double)e.Gate / rate;
        Osc a = new(), b = new(0.37);
        var lp = new Svf();
        for (int i = 0; i < dst.Length; i++)
        {
            double t = (double)i / rate;
            double vib = 0.22 * Math.Clamp((t - 0.2) / 0.35, 0, 1) * Math.Sin(2 * Math.PI * 5.3 * t);
            double hz = Synth.MidiHz(e.Midi + vib);
            if ((i & 15) == 0)
                lp.Tune(1400 + 2200 * e.Bright + 1800 * Synth.Perc(t, 0.005, 0.15), 0.9, rate);
            float x = a.Next(Wave, hz * 0.9960, rate) + b.Next(Wave, hz * 1.0040, rate);
            dst[i] = lp.Low(0.5f * x) * (float)Env.At(t, gate);
        }
    }
}
