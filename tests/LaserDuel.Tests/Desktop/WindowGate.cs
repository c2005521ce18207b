namespace LaserDuel.Tests.Desktop;

/// <summary>
/// How many game windows draw at once across the test run: each draws with software GL, about two
/// cores' worth, so more windows than the machine has cores for would slow every test beside them.
/// A window waits for a seat (no timed wait: it gets one when another window closes).
/// </summary>
public sealed class WindowGate(int seats)
{
    /// <summary>The run's one gate, sized from the cores: two a window.</summary>
    public static readonly WindowGate Shared = new(Math.Max(1, Environment.ProcessorCount / 2));

    readonly object _lock = new();
    int _free = seats;

    /// <summary>
    /// Takes a seat, waiting for one when <paramref name="wait"/>; without it the seat is taken even
    /// if none is free (the gate goes over by one for a window that must not wait on its neighbour).
    /// </summary>
    public void Take(bool wait)
    {
        lock (_lock)
        {
            while (wait && _free <= 0) Monitor.Wait(_lock);
            _free--;
        }
    }

    public void Give()
    {
        lock (_lock)
        {
            _free++;
            Monitor.PulseAll(_lock);
        }
    }
}
