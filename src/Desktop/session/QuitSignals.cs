using System.Runtime.InteropServices;

namespace DrivingSchool.Desktop.Session;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game the way its Quit button does: the frame under way finishes, the
/// session flushes the preferences and the process exits with code 0. A second such signal, for a game that
/// somehow does not get to the end of its frame, ends the process at once in the system's usual way.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly Action<PosixSignal> _onFirst;
    private int _received;

    /// <param name="onFirst">Runs on the signal's thread for the first signal only: ask the game to quit.</param>
    public QuitSignals(Action<PosixSignal> onFirst)
    {
        _onFirst = onFirst;
        foreach (var signal in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Receive));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal (no SIGHUP on some); the others still work.
            }
        }
    }

    /// <summary>The first signal received, if any.</summary>
    public PosixSignal? Received { get; private set; }

    private void Receive(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        Received = context.Signal;
        _onFirst(context.Signal);
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
        _registrations.Clear();
    }
}
