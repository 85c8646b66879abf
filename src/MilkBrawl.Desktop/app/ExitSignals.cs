using System.Diagnostics;
using System.Runtime.InteropServices;

namespace MilkBrawl.Desktop.App;

/// <summary>
/// Logging out, shutting down, Ctrl+C and closing the terminal (SIGTERM, SIGINT, SIGHUP) end the game as
/// closing its window does: the loop stops at the end of its frame, the quit calls run and the profile is
/// committed; then the process ends with the conventional code, 128 + the first signal's number. The handler only
/// takes note (it runs on another thread). Every later signal is absorbed while that runs (a closing terminal
/// sends SIGHUP twice, a millisecond apart), except a Ctrl+C given after <see cref="Grace"/>, which ends the
/// process at once. Should the loop not end by itself, a watchdog ends the process <see cref="WatchdogDelay"/>
/// after the first signal, with a line in the log.
/// </summary>
public sealed class ExitSignals : IDisposable
{
    /// <summary>A second Ctrl+C this long after the first forces the exit; sooner ones are taken as the same press.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);
    /// <summary>The longest the clean shutdown may take after a signal before the process is ended without it.</summary>
    public static readonly TimeSpan WatchdogDelay = TimeSpan.FromSeconds(4.5);

    // Kept for the life of the process (see Dispose).
    private static readonly List<PosixSignalRegistration> s_registrations = new();
    private readonly object _gate = new();
    private int _received;
    private long _firstAt;
    private Timer? _watchdog;
    private bool _disposed;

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
            s_registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // Never the default action: that would end the process in the middle of its shutdown.
                context.Cancel = true;
                OnSignal(number);
            }));
        }
        catch (PlatformNotSupportedException) { /* a system without this signal */ }
    }

    private void OnSignal(int number)
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_received == 0)
            {
                _firstAt = Stopwatch.GetTimestamp();
                Volatile.Write(ref _received, number);
                _watchdog = new Timer(_ => Expire(), null, WatchdogDelay, Timeout.InfiniteTimeSpan);
                return;
            }
            if (number != 2 || Stopwatch.GetElapsedTime(_firstAt) < Grace) return;
        }
        End("a second Ctrl+C: the game ends without finishing its shutdown");
    }

    private void Expire()
    {
        lock (_gate)
            if (_disposed) return;
        End($"the game did not end within {WatchdogDelay.TotalSeconds:0.#} s of the signal: it ends now");
    }

    private void End(string why)
    {
        // The log may be held by the stuck thread: it gets a moment, not a say in whether the process ends.
        Console.Error.WriteLine(why);
        Task.Run(() => DevLog.Write(why)).Wait(TimeSpan.FromMilliseconds(300));
        Environment.Exit(ExitCode);
    }

    /// <summary>The number of the first signal received, or 0.</summary>
    public int Received => Volatile.Read(ref _received);

    public bool StopRequested => Received != 0;

    /// <summary>The process's exit code after that signal.</summary>
    public int ExitCode => 128 + Received;

    /// <summary>
    /// The shutdown is done: the watchdog stands down. The signals stay taken until the process ends, so one
    /// that arrives while it returns is absorbed too rather than ending it with the signal's default.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _watchdog?.Dispose();
            _watchdog = null;
        }
        GC.KeepAlive(s_registrations);
    }
}
