using LaserDuel.Engine.Audio;

namespace LaserDuel.Game.Sound;

/// <summary>
/// The one-shot sounds, 44.1 kHz mono. The game plays them at 0.6 to 1.4 times their rate, so each
/// keeps its energy between about 60 Hz and 12 kHz: deep enough to stay solid when sped up, and
/// clear of the top so it does not fold over.
/// </summary>
public static class SoundEffects
{
    public const int Rate = 44100;

    /// <summary>Laser zap: a pulse diving from a bright squeal into a low body.</summary>
    public static Effect Shot()
    {
        Osc pulse = new(), sub = new();
        var lp = new Svf();
        return new Effect("shot", 0.3, 0.8f, t =>
        {
            double hz = Synth.Sweep(2600, 210, t, 0.22);
            lp.Tune(Math.Min(2.5 * hz, 11000), 1.1, Rate);
            float x = 0.6f * pulse.Next(Wave.Square, hz, Rate, 0.5 - 0.35 * Math.Min(t / 0.2, 1)) + 0.5f * sub.Next(Wave.Sine, hz / 2, Rate);
            return lp.Low(x) * (float)Synth.Perc(t, 0.002, 0.075);
        });
    }

    /// <summary>Metal struck: inharmonic ringing partials over a short thud.</summary>
    public static Effect Hit() => Metal("hit", 520, 0.45, 0.8f);

    /// <summary>Energy shield: a rising, beating ping with a fluttering shimmer and a soaking hiss.</summary>
    public static Effect Shield()
    {
        Osc a = new(), b = new(), c = new();
        var noise = new Noise(3);
        var bp = new Svf();
        return new Effect("shield", 0.8, 0.8f, t =>
        {
            double hz = Synth.Sweep(480, 1250, t, 0.12);
            float tone = a.Next(Wave.Sine, hz, Rate) + b.Next(Wave.Sine, hz * 1.008, Rate) + 0.35f * c.Next(Wave.Sine, hz * 2.01, Rate);
            float flutter = 0.75f + 0.25f * (float)Math.Sin(2 * Math.PI * 27 * t);
            bp.Tune(Synth.Sweep(4000, 700, t, 0.25), 1.5, Rate);
            float hiss = bp.Band(noise.Next()) * (float)Synth.Perc(t, 0.002, 0.07);
            return 0.45f * tone * flutter * (float)Synth.Perc(t, 0.005, 0.15) + 0.6f * hiss;
        });
    }

    /// <summary>The blocker beam shrugging off a shot: an unsteady buzz spitting sparks.</summary>
    public static Effect BlockerHit()
    {
        Osc a = new(), b = new();
        var noise = new Noise(5);
        var body = new Svf(900, 2, Rate);
        var spark = new Svf(3000, 1.2, Rate);
        float gate = 1, pop = 0;
        return new Effect("blocker-hit", 0.5, 0.8f, t =>
        {
            if (noise.Next() > 0.994f) gate = 0.35f + 0.65f * Math.Abs(noise.Next()); // the beam stutters
            double env = Synth.Perc(t, 0.003, 0.14);
            if (noise.Next() > 1 - 0.01f * (float)env) pop = noise.Next() > 0 ? 1 : -1;
            pop *= 0.92f;
            float buzz = body.Band(a.Next(Wave.Saw, 95, Rate) + b.Next(Wave.Saw, 143, Rate));
            return Synth.SoftClip(2 * (buzz * gate * (float)env + 0.4f * spark.Band(pop + 0.1f * noise.Next()) * (float)Math.Sqrt(env)));
        });
    }

    /// <summary>A deep boom: darkening noise over a falling thump.</summary>
    public static Effect Explosion1()
    {
        var noise = new Noise(17);
        var lp = new Svf();
        var thump = new Osc();
        return new Effect("explosion-1", 1.4, 0.8f, t =>
        {
            lp.Tune(Synth.Sweep(4500, 140, t, 1.0), 0.8, Rate);
            float rumble = lp.Low(noise.Next()) * (float)Synth.Perc(t, 0.003, 0.38);
            float low = thump.Next(Wave.Sine, Synth.Sweep(110, 42, t, 0.4), Rate) * (float)Synth.Perc(t, 0.002, 0.25);
            return Synth.SoftClip(2 * (rumble + 0.9f * low));
        });
    }

    /// <summary>A robot shorting out: a sharp crack, a dying electric whine, rumble and falling debris.</summary>
    public static Effect Explosion2()
    {
        var noise = new Noise(19);
        var crack = new Svf(2500, 0.7, Rate);
        var rumbleLp = new Svf(500, 0.7, Rate);
        var whineLp = new Svf(2200, 1, Rate);
        var debris = new Svf(2600, 1.5, Rate);
        var dull = new Svf(5000, 0.7, Rate);
        var whine = new Osc();
        float brown = 0, pop = 0;
        return new Effect("explosion-2", 1.8, 0.8f, t =>
        {
            float n = noise.Next();
            brown = 0.985f * brown + 0.08f * n;
            float x = crack.High(n) * (float)Synth.Perc(t, 0.0005, 0.03)
                + 1.6f * rumbleLp.Low(brown) * (float)Synth.Perc(t, 0.015, 0.55)
                + 0.5f * whineLp.Low(whine.Next(Wave.Saw, Synth.Sweep(620, 38, t, 0.9), Rate)) * (float)Synth.Perc(t, 0.01, 0.35);
            double falling = t < 0.15 ? 0 : Math.Exp(-(t - 0.15) / 0.4);
            if (noise.Next() > 1 - 0.004f * (float)falling) pop = noise.Next();
            pop *= 0.95f;
            return Synth.SoftClip(2.5f * (x + 0.8f * dull.Low(debris.Band(pop))));
        });
    }

    /// <summary>A crisp tick for buttons.</summary>
    public static Effect Click()
    {
        Osc a = new(), b = new();
        var noise = new Noise(23);
        return new Effect("click", 0.05, 0.7f, t =>
            a.Next(Wave.Sine, 2100, Rate) * (float)Synth.Perc(t, 0.0004, 0.006)
            + 0.6f * b.Next(Wave.Sine, 900, Rate) * (float)Synth.Perc(t, 0.0004, 0.012)
            + 0.3f * noise.Next() * (float)Math.Exp(-t / 0.0015));
    }

    /// <summary>Picking an implant up: a quick upward chirp.</summary>
    public static Effect Select()
    {
        Osc a = new(), b = new();
        return new Effect("select", 0.25, 0.7f, t =>
        {
            double hz = Synth.Sweep(620, 1240, t, 0.06);
            return (a.Next(Wave.Triangle, hz, Rate) + 0.3f * b.Next(Wave.Sine, 2 * hz, Rate)) * (float)Synth.Perc(t, 0.003, 0.045);
        });
    }

    /// <summary>An implant seating in its socket: click, clack, and a small confirming fifth.</summary>
    public static Effect Install()
    {
        var noise = new Noise(29);
        var snap = new Svf(3500, 3, Rate);
        Osc body = new(), thunk = new(), lo = new(), hi = new();
        return new Effect("install", 0.4, 0.8f, t =>
        {
            double t2 = t - 0.045, t3 = t - 0.09;
            float click = snap.Band(noise.Next()) * (float)(Math.Exp(-t / 0.004) + (t2 < 0 ? 0 : 1.6 * Math.Exp(-t2 / 0.005)));
            float ring = 0.4f * body.Next(Wave.Sine, 1500, Rate) * (float)Math.Exp(-t / 0.02);
            float clack = t2 < 0 ? 0 : thunk.Next(Wave.Sine, 220, Rate) * (float)Math.Exp(-t2 / 0.04);
            float chime = t3 < 0 ? 0 : (lo.Next(Wave.Sine, 1320, Rate) + 0.7f * hi.Next(Wave.Sine, 1980, Rate)) * (float)Synth.Perc(t3, 0.003, 0.08);
            return click + ring + 0.8f * clack + 0.3f * chime;
        });
    }

    /// <summary>An implant pulled free: a click and a falling, hollow pop.</summary>
    public static Effect Remove()
    {
        var noise = new Noise(31);
        var snap = new Svf(2800, 3, Rate);
        var air = new Svf();
        var pop = new Osc();
        return new Effect("remove", 0.3, 0.8f, t =>
        {
            air.Tune(Synth.Sweep(3000, 400, t, 0.12), 0.8, Rate);
            float n = noise.Next();
            return snap.Band(n) * (float)Math.Exp(-t / 0.004)
                + pop.Next(Wave.Sine, Synth.Sweep(900, 260, t, 0.12), Rate) * (float)Synth.Perc(t, 0.004, 0.05)
                + 0.5f * air.Low(n) * (float)Synth.Perc(t, 0.004, 0.04);
        });
    }

    /// <summary>A purchase: three bright bell strikes climbing a major chord, with a glitter of coins.</summary>
    public static Effect Purchase()
    {
        double[] notes = [Synth.MidiHz(84), Synth.MidiHz(88), Synth.MidiHz(91)];
        double[] ratio = [1, 2.003, 3.01, 4.17];
        var osc = new Osc[notes.Length * ratio.Length];
        var noise = new Noise(37);
        var glitter = new Svf(7000, 1, Rate);
        return new Effect("purchase", 1.0, 0.8f, t =>
        {
            float x = 0;
            for (int n = 0; n < notes.Length; n++)
            {
                double tn = t - 0.07 * n;
                if (tn < 0) continue;
                for (int p = 0; p < ratio.Length; p++)
                    x += osc[n * ratio.Length + p].Next(Wave.Sine, notes[n] * ratio[p], Rate)
                         * (float)(Synth.Perc(tn, 0.002, 0.16 / (1 + p)) / (1 + p));
            }
            return 0.4f * x + 0.25f * glitter.Band(noise.Next()) * (float)Synth.Perc(t, 0.002, 0.12);
        });
    }

    /// <summary>Refusal: two flat, beating buzzes.</summary>
    public static Effect Denied()
    {
        var pulse = new Adsr(0.005, 0.3, 0.8, 0.03);
        AdsrRun first = pulse.Play(0.14, Rate), second = pulse.Play(0.14, Rate);
        Osc a = new(), b = new();
        var lp = new Svf(1800, 0.8, Rate);
        return new Effect("denied", 0.4, 0.8f, t =>
        {
            float level = t < 0.18 ? first.Next() : second.Next();
            return lp.Low(a.Next(Wave.Square, 140, Rate) + b.Next(Wave.Square, 147, Rate)) * 0.5f * level;
        });
    }

    /// <summary>Countdown beep: a clean tone with a little edge.</summary>
    public static Effect Countdown()
    {
        var env = new Adsr(0.003, 0.1, 0.7, 0.05).Play(0.14, Rate);
        Osc a = new(), b = new();
        var lp = new Svf(3000, 0.7, Rate);
        return new Effect("countdown", 0.22, 0.7f, t =>
            (a.Next(Wave.Sine, 880, Rate) + 0.25f * lp.Low(b.Next(Wave.Square, 880, Rate))) * env.Next());
    }

    /// <summary>Fight stinger: a crash and boom under a wide power chord that flares open.</summary>
    public static Effect Fight()
    {
        double[] chord = [45, 52, 57, 64];
        var env = new Adsr(0.01, 0.6, 0.5, 0.55).Play(0.7, Rate);
        var osc = new Osc[chord.Length * 2];
        for (int i = 0; i < osc.Length; i++) osc[i] = new Osc(0.13 * i);
        var lp = new Svf();
        var crash = new Svf(4000, 0.6, Rate);
        var noise = new Noise(41);
        var boom = new Osc();
        return new Effect("fight", 1.4, 0.8f, t =>
        {
            float x = 0;
            for (int i = 0; i < osc.Length; i++)
                x += osc[i].Next(Wave.Saw, Synth.MidiHz(chord[i / 2] + (i % 2 == 0 ? -0.08 : 0.08)), Rate);
            lp.Tune(t < 0.25 ? Synth.Sweep(300, 5000, t, 0.25) : Synth.Sweep(5000, 1200, t - 0.25, 0.9), 1.2, Rate);
            float power = lp.Low(0.2f * x) * env.Next();
            float hit = crash.Band(noise.Next()) * (float)Synth.Perc(t, 0.001, 0.2);
            float low = boom.Next(Wave.Sine, Synth.Sweep(120, 40, t, 0.35), Rate) * (float)Synth.Perc(t, 0.002, 0.3);
            return Synth.SoftClip(1.5f * (power + 0.3f * hit + 0.8f * low));
        });
    }

    /// <summary>A won duel: a bright major arpeggio that lands on a held chord.</summary>
    public static Effect WinSting() => Sting("win", [72, 76, 79, 84], [0, 0.13, 0.26, 0.42], 2.2, bright: true);

    /// <summary>A lost duel: a slow fall through a minor chord into a low, dull note.</summary>
    public static Effect DefeatSting() => Sting("defeat", [67, 63, 60, 55], [0, 0.22, 0.44, 0.7], 2.2, bright: false);

    /// <summary>A draw: the same two notes twice, neither rising nor falling.</summary>
    public static Effect DrawSting() => Sting("draw", [67, 62, 67, 62], [0, 0.2, 0.4, 0.6], 1.6, bright: false);

    /// <summary>
    /// A short phrase of soft square-and-sine notes, each ringing on to the end; a bright one gets an
    /// octave shimmer on its last note. Short enough to end before the result screen's first press.
    /// </summary>
    static Effect Sting(string name, double[] notes, double[] starts, double seconds, bool bright)
    {
        var body = new Osc[notes.Length];
        var edge = new Osc[notes.Length];
        var shimmer = new Osc();
        var lp = new Svf(bright ? 5000 : 2200, 0.7, Rate);
        double last = starts[^1];
        return new Effect(name, seconds, 0.8f, t =>
        {
            float x = 0;
            for (int n = 0; n < notes.Length; n++)
            {
                double tn = t - starts[n];
                if (tn < 0) continue;
                double hz = Synth.MidiHz(notes[n]);
                // each note rings until the next begins, the last one to the end
                double hold = n + 1 < notes.Length ? starts[n + 1] - starts[n] + 0.25 : seconds - last;
                float env = (float)(Synth.Perc(tn, 0.01, hold * 0.6) * (n + 1 < notes.Length ? 0.8 : 1.0));
                x += env * (body[n].Next(Wave.Sine, hz, Rate) + 0.35f * edge[n].Next(Wave.Square, hz, Rate));
            }
            if (bright && t >= last)
                x += 0.25f * shimmer.Next(Wave.Sine, 2 * Synth.MidiHz(notes[^1]), Rate) * (float)Synth.Perc(t - last, 0.02, 0.5);
            return lp.Low(0.5f * x);
        });
    }

    /// <summary>A struck plate: partials that beat against each other and die at their own rates.</summary>
    static Effect Metal(string name, double hz, double seconds, float peak)
    {
        double[] ratio = [1, 2.32, 3.87, 5.21, 6.93], gain = [1, 0.7, 0.5, 0.35, 0.25], decay = [0.18, 0.12, 0.09, 0.06, 0.045];
        var osc = new Osc[ratio.Length];
        var noise = new Noise(43);
        var tick = new Svf(3000, 1.5, Rate);
        var thud = new Osc();
        return new Effect(name, seconds, peak, t =>
        {
            float x = 0;
            for (int p = 0; p < ratio.Length; p++)
                x += osc[p].Next(Wave.Sine, hz * ratio[p], Rate) * (float)(gain[p] * Synth.Perc(t, 0.0008, decay[p]));
            x += 1.5f * tick.Band(noise.Next()) * (float)Math.Exp(-t / 0.015);
            x += thud.Next(Wave.Sine, Synth.Sweep(150, 90, t, 0.05), Rate) * (float)Synth.Perc(t, 0.001, 0.04);
            return Synth.SoftClip(1.5f * x);
        });
    }
}

/// <summary>A one-shot sound before it is synthesized: its name and length, and what makes each sample.</summary>
public sealed class Effect(string name, double seconds, float peak, Func<double, float> sample)
{
    const int Rate = SoundEffects.Rate;

    public string Name { get; } = name;
    public int Frames { get; } = (int)(seconds * Rate);

    /// <summary>The samples, once: the sample maker keeps state from one sample to the next.</summary>
    public float[] Render()
    {
        var s = new float[Frames];
        var dc = new OnePole(20, Rate);
        var top = new Svf(12000, 0.7, Rate); // headroom for playing 1.4 times faster
        for (int i = 0; i < s.Length; i++) s[i] = top.Low(dc.High(sample((double)i / Rate)));
        Synth.FadeEdges(s, 1, Rate / 1000);
        Synth.FadeOut(s, Rate / 100);
        Synth.Normalize(s, peak);
        return s;
    }
}
