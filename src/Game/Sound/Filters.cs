using System.Runtime.CompilerServices;

namespace LaserDuel.Game.Sound;

/// <summary>One-pole filter: a gentle low-pass, and its complement as a high-pass (DC blocker).</summary>
public struct OnePole
{
    float _a, _z;

    public OnePole(double hz, int rate) : this() => Tune(hz, rate);

    public void Tune(double hz, int rate) => _a = (float)(1 - Math.Exp(-2 * Math.PI * hz / rate));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => _z += _a * (x - _z);

    public float High(float x) => x - Low(x);
}

/// <summary>
/// Two-pole state-variable filter in trapezoidal form: a resonant biquad that stays stable while
/// its cutoff sweeps every sample, which the zaps and plucks rely on.
/// </summary>
public struct Svf
{
    double _a1, _a2, _a3, _k, _ic1, _ic2;

    public Svf(double hz, double q, int rate) : this() => Tune(hz, q, rate);

    public void Tune(double hz, double q, int rate)
    {
        double g = Math.Tan(Math.PI * Math.Clamp(hz, 10, 0.45 * rate) / rate);
        _k = 1 / q;
        _a1 = 1 / (1 + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) { Tick(x, out _, out double lp); return (float)lp; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x) { Tick(x, out double bp, out _); return (float)bp; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) { Tick(x, out double bp, out double lp); return (float)(x - _k * bp - lp); }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Tick(double x, out double bp, out double lp)
    {
        double v3 = x - _ic2;
        bp = _a1 * _ic1 + _a2 * v3;
        lp = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * bp - _ic1;
        _ic2 = 2 * lp - _ic2;
    }
}
