using System.Runtime.InteropServices;

namespace Orvik.Player;

/// <summary>
/// Turns Ctrl+C (SIGINT) and SIGTERM into the normal quit sequence: the frame loop sees <see cref="ExitCode"/> and
/// quits with it, so the scripts' quit hooks run and the servers stop. The process is not ended by the signal
/// itself; a second signal while the quit runs is left to its default and ends the process.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    /// <summary>Exit code after Ctrl+C, as shells report an interrupted program.</summary>
    public const int InterruptExitCode = 130;

    private readonly PosixSignalRegistration[] _registrations;
    private int _exitCode = -1;

    public QuitSignals()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Received(c, InterruptExitCode)),
            // A termination asked for by the system or a supervisor is a normal end of the run.
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Received(c, 0)),
        ];
    }

    /// <summary>The exit code the run should end with, once a signal came; null before.</summary>
    public int? ExitCode => Volatile.Read(ref _exitCode) is var code and >= 0 ? code : null;

    private void Received(PosixSignalContext context, int exitCode)
    {
        if (Interlocked.CompareExchange(ref _exitCode, exitCode, -1) == -1)
            context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
    }
}
