using System.Numerics;

namespace LaserDuel.Engine.Core;

/// <summary>
/// The host's one seeded random source, so a run can be repeated exactly.
/// Integer ranges exclude the upper end; float ranges include both ends.
/// </summary>
public sealed class RandomSource
{
    ulong _state;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The whole of the source: one that is given this state draws what this one would.</summary>
    public ulong State { get => _state; set => _state = value; }

    public void Reseed(int seed)
    {
        _state = 0x9E3779B97F4A7C15UL ^ (ulong)(uint)seed;
        NextULong();
    }

    ulong NextULong()
    {
        // splitmix64: small, fast and good enough for gameplay
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>Uniform float in [min, max], both ends reachable.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform float in [0, 1], both ends reachable.</summary>
    public float Value => (float)((NextULong() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>A uniform point inside the sphere of radius 1.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f), z = Range(-1f, 1f);
            // summed in plain arithmetic: the test decides how many draws a point takes
            if ((float)((float)((float)(x * x) + (float)(y * y)) + (float)(z * z)) <= 1f) return new Vector3(x, y, z);
        }
    }
}
