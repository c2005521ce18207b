using System.Runtime.InteropServices;

namespace LaserDuel.Desktop;

/// <summary>Turns Ctrl+C and SIGTERM into a request to finish the frame and quit, so progress is saved.</summary>
public sealed class StopSignal : IDisposable
{
    readonly PosixSignalRegistration _int, _term;
    volatile bool _requested;

    public StopSignal()
    {
        _int = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    public bool Requested => _requested;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        _int.Dispose();
        _term.Dispose();
    }
}
