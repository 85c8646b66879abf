using System.Runtime.InteropServices;

namespace MilkBrawl.Desktop.App;

/// <summary>
/// Logging out, shutting down, Ctrl+C and closing the terminal (SIGTERM, SIGINT, SIGHUP) end the game as
/// closing its window does: the loop stops at the end of its frame, the quit calls run and the profile is
/// committed; then the process ends with the conventional code, 128 + the signal's number. The handler only
/// takes note (it runs on another thread); a second signal while that is under way ends the process at once.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    public ExitSignals()
    {
        Listen(PosixSignal.SIGTERM, 15);
        Listen(PosixSignal.SIGINT, 2);
        Listen(PosixSignal.SIGHUP, 1);
    }

    private void Listen(PosixSignal signal, int number)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.CompareExchange(ref _received, number, 0) == 0) context.Cancel = true;
            }));
        }
        catch (PlatformNotSupportedException) { /* a system without this signal */ }
    }

    /// <summary>The number of the first signal received, or 0.</summary>
    public int Received => Volatile.Read(ref _received);

    public bool StopRequested => Received != 0;

    /// <summary>The process's exit code after that signal.</summary>
    public int ExitCode => 128 + Received;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
