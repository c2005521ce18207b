namespace LaserDuel.Game.Sound;

/// <summary>
/// The sounds of a robot's own moves, so a player hears them with the music off: the jump's thrust,
/// the crouch's hydraulic drop, the trigger pulled on an empty magazine and the reload. Short and
/// in their own registers, so none is taken for a shot or a hit.
/// </summary>
public static class MoveSounds
{
    const int Rate = SoundEffects.Rate;

    /// <summary>Jump: a thrust of rising, filtered noise over a servo tone climbing a fifth and more.</summary>
    public static Effect Jump()
    {
        var noise = new Noise(43);
        var bp = new Svf();
        Osc servo = new(), sub = new();
        var lp = new Svf(2400, 0.9, Rate);
        return new Effect("jump", 0.32, 0.8f, t =>
        {
            bp.Tune(Synth.Sweep(500, 2600, t, 0.2), 1.4, Rate);
            float whoosh = bp.Band(noise.Next()) * (float)Synth.Perc(t, 0.02, 0.08);
            double hz = Synth.Sweep(190, 520, t, 0.16);
            float tone = lp.Low(servo.Next(Wave.Saw, hz, Rate)) + 0.6f * sub.Next(Wave.Sine, hz / 2, Rate);
            return 1.4f * whoosh + 0.5f * tone * (float)Synth.Perc(t, 0.006, 0.07);
        });
    }

    /// <summary>Crouch: a falling hydraulic hiss and tone that lands on a soft thud.</summary>
    public static Effect Crouch()
    {
        var noise = new Noise(47);
        var hiss = new Svf();
        Osc tone = new(), thud = new();
        return new Effect("crouch", 0.34, 0.8f, t =>
        {
            hiss.Tune(Synth.Sweep(2200, 500, t, 0.18), 1.2, Rate);
            float air = hiss.Band(noise.Next()) * (float)Synth.Perc(t, 0.01, 0.07);
            float fall = tone.Next(Wave.Triangle, Synth.Sweep(330, 120, t, 0.14), Rate) * (float)Synth.Perc(t, 0.005, 0.06);
            double tl = t - 0.12;
            float land = tl < 0 ? 0 : thud.Next(Wave.Sine, Synth.Sweep(140, 60, tl, 0.08), Rate) * (float)Synth.Perc(tl, 0.002, 0.05);
            return 1.2f * air + 0.6f * fall + land;
        });
    }

    /// <summary>An empty magazine: the trigger's hollow double tick, nothing behind it.</summary>
    public static Effect DryFire()
    {
        var noise = new Noise(53);
        var snap = new Svf(2600, 4, Rate);
        Osc body = new();
        return new Effect("dry-fire", 0.14, 0.8f, t =>
        {
            double t2 = t - 0.05;
            double clicks = Math.Exp(-t / 0.003) + (t2 < 0 ? 0 : 0.7 * Math.Exp(-t2 / 0.004));
            return snap.Band(noise.Next()) * (float)clicks + 0.5f * body.Next(Wave.Sine, 700, Rate) * (float)Math.Exp(-t / 0.02);
        });
    }

    /// <summary>Reload: the magazine's three ratchet clicks, then a charging whine that climbs to a ready ping.</summary>
    public static Effect Reload()
    {
        var noise = new Noise(59);
        var snap = new Svf(3200, 3, Rate);
        Osc whine = new(), ping = new();
        var lp = new Svf(3000, 0.8, Rate);
        return new Effect("reload", 0.62, 0.8f, t =>
        {
            double clicks = 0;
            for (int i = 0; i < 3; i++)
            {
                double tc = t - 0.07 * i;
                if (tc >= 0) clicks += Math.Exp(-tc / 0.004);
            }
            float ratchet = snap.Band(noise.Next()) * (float)clicks;
            double tw = t - 0.2;
            float charge = tw < 0 ? 0 : lp.Low(whine.Next(Wave.Saw, Synth.Sweep(300, 1400, tw, 0.3), Rate))
                * (float)(Math.Min(tw / 0.25, 1) * (tw < 0.33 ? 1 : Math.Exp(-(tw - 0.33) / 0.03)));
            double tp = t - 0.53;
            float ready = tp < 0 ? 0 : ping.Next(Wave.Sine, 1760, Rate) * (float)Synth.Perc(tp, 0.002, 0.025);
            return ratchet + 0.35f * charge + 0.6f * ready;
        });
    }
}
