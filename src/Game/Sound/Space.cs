namespace LaserDuel.Game.Sound;

/// <summary>
/// Room and echo for the music, fed from a mono send and added into an interleaved stereo loop.
/// The last seconds of the loop run through first to fill the tails, so the end of a track rings
/// on into its own start and the loop has no seam.
/// </summary>
static class Space
{
    public static void Reverb(float[] send, float[] stereo, int rate, double seconds, float gain)
    {
        var left = new Room(rate, seconds, 0);
        var right = new Room(rate, seconds, 1);
        Run(send, (int)(seconds * rate), (i, x, write) =>
        {
            float l = left.Tick(x), r = right.Tick(x);
            if (!write) return;
            stereo[2 * i] += l * gain;
            stereo[2 * i + 1] += r * gain;
        });
    }

    /// <summary>Ping-pong echo: the first repeat comes from the left, the next from the right, darker each time.</summary>
    public static void Echo(float[] send, float[] stereo, int delay, float feedback, float gain, int rate)
    {
        var l = new float[delay];
        var r = new float[delay];
        var damp = new OnePole(3500, rate);
        int j = 0;
        Run(send, (int)(delay * Math.Log(0.001) / Math.Log(feedback)), (i, x, write) =>
        {
            float yl = l[j], yr = r[j];
            l[j] = x + feedback * damp.Low(yr);
            r[j] = feedback * yl;
            if (++j == delay) j = 0;
            if (!write) return;
            stereo[2 * i] += yl * gain;
            stereo[2 * i + 1] += yr * gain;
        });
    }

    delegate void Step(int i, float x, bool write);

    static void Run(float[] send, int warm, Step step)
    {
        int n = send.Length;
        for (int k = n - Math.Min(warm, n); k < n; k++) step(k, send[k], false);
        for (int i = 0; i < n; i++) step(i, send[i], true);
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

        public void In(float x)
        {
            _buf[_i] = x;
            if (++_i == _buf.Length) _i = 0;
        }
    }
}
