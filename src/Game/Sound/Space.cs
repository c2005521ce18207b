using System.Runtime.CompilerServices;

namespace LaserDuel.Game.Sound;

/// <summary>
/// Room and echo for the music, fed from a mono send and added into an interleaved stereo loop.
/// The last seconds of the loop run through first to fill the tails (the negative steps below),
/// so the end of a track rings on into its own start and the loop has no seam.
/// </summary>
static class Space
{
    /// <summary>One side of the room at a time, so the two sides can render side by side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reverb(float[] send, float[] stereo, int side, int rate, double seconds, float gain)
    {
        var room = new Room(rate, seconds, side);
        int n = send.Length;
        for (int k = -Math.Min(n, (int)(seconds * rate)); k < n; k++)
        {
            float y = room.Tick(send[k < 0 ? k + n : k]);
            if (k >= 0) stereo[2 * k + side] += y * gain;
        }
    }

    /// <summary>Ping-pong echo: the first repeat comes from the left, the next from the right, darker each time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] send, float[] stereo, int delay, float feedback, float gain, int rate)
    {
        var l = new float[delay];
        var r = new float[delay];
        var damp = new OnePole(3500, rate);
        int n = send.Length, j = 0;
        for (int k = -Math.Min(n, (int)(delay * Math.Log(0.001) / Math.Log(feedback))); k < n; k++)
        {
            float yl = l[j], yr = r[j];
            l[j] = send[k < 0 ? k + n : k] + feedback * damp.Low(yr);
            r[j] = feedback * yl;
            if (++j == delay) j = 0;
            if (k < 0) continue;
            stereo[2 * k] += yl * gain;
            stereo[2 * k + 1] += yr * gain;
        }
    }

    /// <summary>Four damped feedback combs in parallel, then two allpasses; lengths differ per side for width.</summary>
    sealed class Room
    {
        static readonly double[] CombMs = [31.3, 36.7, 40.9, 44.3];
        static readonly double[] PassMs = [5.1, 1.7];
        readonly Line[] _combs, _passes;
        readonly float[] _fb, _z;

        public Room(int rate, double seconds, int side)
        {
            double spread = 1 + 0.023 * side;
            _combs = Array.ConvertAll(CombMs, ms => new Line(ms * spread, rate));
            _passes = Array.ConvertAll(PassMs, ms => new Line(ms * spread, rate));
            // each comb loses 60 dB over the room's decay time
            _fb = Array.ConvertAll(CombMs, ms => (float)Math.Pow(10, -3 * ms * spread / 1000 / seconds));
            _z = new float[CombMs.Length];
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Tick(float x)
        {
            float sum = 0;
            for (int c = 0; c < _combs.Length; c++)
            {
                float y = _combs[c].Out;
                _z[c] += 0.45f * (y - _z[c]);
                _combs[c].In(x + _z[c] * _fb[c]);
                sum += y;
            }
            sum *= 0.25f;
            foreach (var p in _passes)
            {
                float w = sum + 0.5f * p.Out;
                sum = p.Out - 0.5f * w;
                p.In(w);
            }
            return sum;
        }
    }

    sealed class Line(double ms, int rate)
    {
        readonly float[] _buf = new float[Math.Max(1, (int)(ms * rate / 1000))];
        int _i;

        public float Out => _buf[_i];

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void In(float x)
        {
            _buf[_i] = x;
            if (++_i == _buf.Length) _i = 0;
        }
    }
}
