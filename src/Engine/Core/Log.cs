namespace LaserDuel.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The developer log: one line per message, with its level, to standard error.
/// Tests can read <see cref="Lines"/> (kept only when <see cref="Capture"/> is set).
/// </summary>
public sealed class Log
{
    public TextWriter Output { get; set; } = Console.Error;
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public bool Capture { get; set; }
    public List<string> Lines { get; } = new();

    // lines already written by ErrorOnce
    readonly HashSet<string> _once = new();

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error line written only the first time this log sees it: a damage that every screen trips over is told once.</summary>
    public void ErrorOnce(string message)
    {
        lock (_once)
            if (!_once.Add(message)) return;
        Error(message);
    }

    public void Write(LogLevel level, string message)
    {
        if (Capture) lock (Lines) Lines.Add(message); // the disk writer's thread logs too
        if (level < MinimumLevel || Output == null) return;
        Output.WriteLine(level switch
        {
            LogLevel.Debug => "debug: ",
            LogLevel.Info => "info: ",
            LogLevel.Warning => "warning: ",
            _ => "error: ",
        } + message);
    }
}
