using System.Collections.Concurrent;
using LaserDuel.Engine.Core;
using LiteNetLib;

namespace LaserDuel.Engine.Net;

/// <summary>
/// What the network library has to say, taken off its threads into the game's own log: queued (a
/// bounded queue, the rest counted) and written on the game's thread by whoever polls, a few lines a
/// second at most. Nothing of it goes to standard output.
/// </summary>
public sealed class LibraryLog : INetLogger
{
    const int QueueLimit = 64;
    public const int LinesPerSecond = 5;

    static readonly LibraryLog Instance = new();
    readonly ConcurrentQueue<(NetLogLevel Level, string Text)> _queue = new();
    int _queued;
    long _lost;
    long _second = long.MinValue;
    int _written;
    long _held;
    string _lastText;
    long _lastTextAt;
    Log _lastLog;
    const long RepeatEveryMs = 60_000;

    /// <summary>Routes the library's log here; safe to call again.</summary>
    public static void Install() => NetDebug.Logger = Instance;

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (Interlocked.Increment(ref _queued) > QueueLimit)
        {
            Interlocked.Decrement(ref _queued);
            Interlocked.Increment(ref _lost);
            return;
        }
        string text;
        try { text = args is { Length: > 0 } ? string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args) : str; }
        catch (FormatException) { text = str; }
        _queue.Enqueue((level, text));
    }

    /// <summary>Writes what the library said since the last call into <paramref name="log"/> (the game's thread only).</summary>
    public static void Drain(Log log) => Instance.DrainInto(log);

    void DrainInto(Log log)
    {
        if (log == null) return;
        long second = Environment.TickCount64 / 1000;
        if (second != _second)
        {
            if (_held > 0) log.Warning($"network library: {_held} more line{(_held == 1 ? "" : "s")} not written");
            _second = second;
            _written = 0;
            _held = 0;
        }
        _held += Interlocked.Exchange(ref _lost, 0);
        while (_queue.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref _queued);
            if (_written >= LinesPerSecond) { _held++; continue; }
            // the library's own text can hold anything, stack traces included: one line each
            string text = line.Text.ReplaceLineEndings(" | ");
            if (text.Length > 300) text = text[..300] + "\u2026";
            // the same complaint every second (no network at all) is said once a minute; a log that
            // has not heard it yet (a new run's, or a test's) is told it
            long now = Environment.TickCount64;
            if (text == _lastText && log == _lastLog && now - _lastTextAt < RepeatEveryMs) continue;
            (_lastText, _lastTextAt, _lastLog) = (text, now, log);
            _written++;
            log.Write(line.Level == NetLogLevel.Error ? LogLevel.Warning : LogLevel.Debug, "network library: " + text);
        }
    }
}
