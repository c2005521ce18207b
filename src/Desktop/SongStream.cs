using LaserDuel.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace LaserDuel.Desktop;

/// <summary>
/// A streamed clip on a real voice: a short queue of pieces on the device, topped up once a frame
/// from pieces the <see cref="SongFeeder"/> has read ahead off the frame. The device copies each
/// piece as it is queued, so this side holds only the few pieces read ahead.
/// </summary>
sealed class SongStream : IDisposable
{
    // ~0.19 s a piece at the songs' 22.05 kHz; six on the device hold over a second, so a frame of
    // 100 ms, or a scene load of several, never runs the voice dry
    const int PieceFrames = 4096;
    const int Queued = 6;
    const int Ahead = 2;

    readonly ClipReader _reader;
    readonly SongFeeder _feeder;
    readonly byte[][] _pieces = new byte[Ahead][];
    readonly int[] _lengths = new int[Ahead];
    readonly Lock _gate = new();
    // the ring of pieces read ahead: _ready of them from _first (under _gate)
    int _first, _ready;
    bool _ended, _disposed;

    public DynamicSoundEffectInstance Instance { get; }

    public SongStream(AudioClip clip, bool loop, SongFeeder feeder)
    {
        _reader = new ClipReader(clip.Source, clip.FrameBytes, loop);
        _feeder = feeder;
        for (int i = 0; i < Ahead; i++) _pieces[i] = new byte[PieceFrames * clip.FrameBytes];
        Instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        // the first second is read here: the source was just opened (and read through), so it is at hand
        while (Instance.PendingBufferCount < Queued && !_reader.Ended)
        {
            int n = _reader.Fill(_pieces[0]);
            if (n == 0) break;
            Instance.SubmitBuffer(_pieces[0], 0, n);
        }
        _ended = _reader.Ended;
        _feeder.Add(this);
    }

    /// <summary>On the frame: queues the pieces read ahead while the device has room, and asks for more.</summary>
    public void TopUp()
    {
        lock (_gate)
        {
            while (_ready > 0 && Instance.PendingBufferCount < Queued)
            {
                Instance.SubmitBuffer(_pieces[_first], 0, _lengths[_first]);
                _first = (_first + 1) % Ahead;
                _ready--;
            }
            if (_ended || _ready == Ahead) return;
        }
        _feeder.Wake();
    }

    /// <summary>On the feeder's thread: reads pieces into the free places of the ring.</summary>
    public void ReadAhead()
    {
        while (true)
        {
            int slot;
            lock (_gate)
            {
                if (_disposed || _ended || _ready == Ahead) return;
                slot = (_first + _ready) % Ahead;
            }
            int n = _reader.Fill(_pieces[slot]);
            lock (_gate)
            {
                if (n == 0) { _ended = true; return; }
                _lengths[slot] = n;
                _ready++;
                _ended = _reader.Ended;
            }
        }
    }

    public void Dispose()
    {
        lock (_gate) _disposed = true;
        _feeder.Remove(this);
        Instance.Dispose();
    }
}
