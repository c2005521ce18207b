using LaserDuel.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace LaserDuel.Desktop;

/// <summary>
/// A streamed clip on a real voice: a short queue of pieces read from the clip's source as it plays,
/// topped up once a frame. The device copies each piece as it is queued, so one piece buffer is all
/// this side holds.
/// </summary>
sealed class SongStream : IDisposable
{
    // ~0.19 s a piece at the songs' 22.05 kHz; six queued hold over a second, so a frame of 100 ms,
    // or a scene load of several, never runs the voice dry
    const int PieceFrames = 4096;
    const int Queued = 6;

    readonly ClipReader _reader;
    readonly byte[] _piece;

    public DynamicSoundEffectInstance Instance { get; }

    public SongStream(AudioClip clip, bool loop)
    {
        _reader = new ClipReader(clip.Source, clip.FrameBytes, loop);
        _piece = new byte[PieceFrames * clip.FrameBytes];
        Instance = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        TopUp();
    }

    /// <summary>Queues pieces until the queue is full or a clip that does not loop is all queued.</summary>
    public void TopUp()
    {
        while (Instance.PendingBufferCount < Queued && !_reader.Ended)
        {
            int n = _reader.Fill(_piece);
            if (n == 0) break;
            Instance.SubmitBuffer(_piece, 0, n);
        }
    }

    public void Dispose() => Instance.Dispose();
}
