using System.Globalization;
using LaserDuel.Engine.Core;
using LaserDuel.Engine.Net;
using LaserDuel.Game.Online;

namespace LaserDuel.Desktop;

/// <summary>How the program was asked to run.</summary>
public sealed record CommandLine
{
    public const string Usage =
        "usage: LaserDuel [--scene N] [--frames N] [--fixed-dt S] [--seed N] [--prefs PATH] [--settings PATH] [--headless] [--autoplay] [--screenshot FILE] [--bench] [--synctest N] [--replay FILE] [--host PORT] [--join ADDRESS:PORT|CODE [--watch]] [--lobby HOST:PORT] [--input-delay FRAMES] [--log debug|info|warning|error] [--desktop-entry] [--help]";

    public int Scene { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the player quits.</summary>
    public long Frames { get; init; }
    /// <summary>Every frame lasts exactly this many seconds; null means real time.</summary>
    public float? FixedDt { get; init; }
    /// <summary>The seed of the run's random source; null: a fresh one for every run.</summary>
    public int? Seed { get; init; }
    public string Prefs { get; init; }
    /// <summary>The settings file to use instead of the one in the user's configuration folder.</summary>
    public string Settings { get; init; }
    public bool Headless { get; init; }
    public bool Autoplay { get; init; }
    public string Screenshot { get; init; }
    public bool Bench { get; init; }
    /// <summary>Frames each match frame rolls back and steps again, comparing checksums (0: no sync test).</summary>
    public int SyncTest { get; init; }
    /// <summary>The lowest level of the log lines written to standard error.</summary>
    public LogLevel Log { get; init; } = LogLevel.Info;
    /// <summary>A replay file to play (its scene replaces <see cref="Scene"/>).</summary>
    public string Replay { get; init; }
    public bool Help { get; init; }
    /// <summary>Put the game in the desktop's menu and quit.</summary>
    public bool DesktopEntry { get; init; }
    /// <summary>Host or join a network match at once.</summary>
    public OnlineStart Online { get; init; }
    public int? InputDelay { get; init; }
    /// <summary>The lobby to meet other games through ("HOST:PORT"), instead of the settings file's.</summary>
    public string Lobby { get; init; }

    /// <summary>The options, or null with <paramref name="error"/> set when one is wrong.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new CommandLine();
        error = null;
        bool watch = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--scene" when Int(Value(), 0, out int scene): o = o with { Scene = scene }; break;
                case "--frames" when Long(Value(), 1, out long frames): o = o with { Frames = frames }; break;
                case "--fixed-dt" when Float(Value(), out float dt): o = o with { FixedDt = MatchStepIfClose(dt) }; break;
                case "--seed" when Int(Value(), int.MinValue, out int seed): o = o with { Seed = seed }; break;
                case "--prefs" when Path(Value(), out string prefs): o = o with { Prefs = prefs }; break;
                case "--settings" when Path(Value(), out string settings): o = o with { Settings = settings }; break;
                case "--screenshot" when Path(Value(), out string shot): o = o with { Screenshot = shot }; break;
                case "--log" when Level(Value(), out var level): o = o with { Log = level }; break;
                case "--synctest" when Int(Value(), 1, out int depth) && depth <= MaxSyncTestDepth: o = o with { SyncTest = depth }; break;
                case "--replay" when Path(Value(), out string replay): o = o with { Replay = replay }; break;
                case "--host" or "--join" when o.Online != null:
                    error = "--host and --join cannot be combined";
                    return null;
                case "--host" when Int(Value(), 0, out int port) && port <= 65535:
                    o = o with { Online = new OnlineStart(OnlineRole.Host, null, port) };
                    break;
                case "--join" when OnlineStart.ParseJoinOrCode(Value()) is { } join: o = o with { Online = join }; break;
                case "--lobby" when OnlineStart.ParseJoin(Value()) is { } lobby: o = o with { Lobby = $"{lobby.Address}:{lobby.Port}" }; break;
                case "--input-delay" when Int(Value(), 0, out int delay) && delay <= SessionOptions.MaxInputDelay:
                    o = o with { InputDelay = delay };
                    break;
                case "--watch": watch = true; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--bench": o = o with { Bench = true }; break;
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--desktop-entry": o = o with { DesktopEntry = true }; break;
                default:
                    error = a.StartsWith("--") && IsKnown(a) ? $"{a} needs a valid value" : $"unknown option {OneLine(a)}";
                    return null;
            }
        }
        if (watch)
        {
            if (o.Online is not { Role: OnlineRole.Join }) { error = "--watch goes with --join"; return null; }
            o = o with { Online = o.Online with { Watch = true } };
        }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window (not --headless)"; return null; }
        // a network match rolls back on its own: a check underneath would break its session
        if (o.SyncTest > 0 && o.Online != null) { error = "--synctest cannot be combined with --host or --join"; return null; }
        return o;
    }

    /// <summary>
    /// A text from outside (an argument, a path) as it can stand in one line of a message: line
    /// breaks and other control characters are written as escapes, so a refusal is always one line.
    /// </summary>
    public static string OneLine(string text)
    {
        if (text == null || !text.Any(char.IsControl)) return text;
        var b = new System.Text.StringBuilder(text.Length + 8);
        foreach (char c in text)
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        return b.ToString();
    }

    static bool IsKnown(string a) => a is "--scene" or "--frames" or "--fixed-dt" or "--seed" or "--prefs" or "--settings" or "--screenshot" or "--log" or "--replay"
        or "--host" or "--join" or "--lobby" or "--input-delay" or "--synctest";

    /// <summary>The deepest sync test: more than a second of frames again on every frame checks nothing more.</summary>
    public const int MaxSyncTestDepth = 60;

    static bool Int(string s, int min, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v) && v >= min;

    static bool Long(string s, long min, out long v) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= min;

    static bool Float(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v > 0f && float.IsFinite(v);

    // by name only: a number would name a level by its place in the list
    /// <summary>
    /// A step within a millionth of a second of a match's 1/60 s is that step exactly: "0.0166667" on a
    /// command line means it, and only frames of exactly 1/60 s keep a replay.
    /// </summary>
    static float MatchStepIfClose(float dt) => Math.Abs(dt - (double)Game.Replays.Replay.Step) <= 1e-6 ? Game.Replays.Replay.Step : dt;

    static bool Level(string s, out LogLevel v)
    {
        v = LogLevel.Info;
        foreach (var level in Enum.GetValues<LogLevel>())
            if (string.Equals(s, level.ToString(), StringComparison.OrdinalIgnoreCase)) { v = level; return true; }
        return false;
    }

    static bool Path(string s, out string v)
    {
        v = s;
        return !string.IsNullOrEmpty(s) && !s.StartsWith("--");
    }
}
