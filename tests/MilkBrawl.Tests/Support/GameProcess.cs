using System.Diagnostics;

namespace MilkBrawl.Tests.Support;

/// <summary>
/// The real executable as a long-running child process (never a window inside the test process), found
/// and built like <see cref="DesktopProcess"/> does, started with the given options, optionally under a
/// wrapper command (a virtual display, say). Its output is read line by line as it comes, so a test can
/// wait for a line, kill the child outright and read everything it said.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private readonly object _gate = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => Receive(_lines, e.Data);
        _process.ErrorDataReceived += (_, e) => Receive(_errors, e.Data);
    }

    private void Receive(List<string> into, string? line)
    {
        if (line == null) return;
        lock (_gate)
        {
            into.Add(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>The desktop program's dll of this build's configuration, built first if it is not there.</summary>
    public static string DesktopDll => DesktopProcess.DesktopDll;

    /// <summary>Starts the game with these options.</summary>
    public static GameProcess Start(params string[] options) => StartUnder([], options);

    /// <summary>Starts the game under a wrapper command, e.g. ["xvfb-run", "-a"]; the game's command follows it.</summary>
    public static GameProcess StartUnder(IReadOnlyList<string> wrapper, IReadOnlyList<string> options,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var command = new List<string>(wrapper) { "dotnet", DesktopDll };
        command.AddRange(options);
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        // The child chooses its data folder by option only.
        info.Environment.Remove("MILKBRAWL_DATA_DIR");
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        var p = new Process { StartInfo = info };
        var child = new GameProcess(p);
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return child;
    }

    /// <summary>Runs the game to its end and returns it (exited, output complete); killed after the timeout.</summary>
    public static GameProcess Run(TimeSpan timeout, params string[] options)
    {
        var child = Start(options);
        child.WaitForExit(timeout);
        return child;
    }

    public int Id => _process.Id;

    /// <summary>Lines written to standard output so far.</summary>
    public IReadOnlyList<string> Lines { get { lock (_gate) return _lines.ToArray(); } }

    /// <summary>Lines written to standard error so far.</summary>
    public IReadOnlyList<string> Errors { get { lock (_gate) return _errors.ToArray(); } }

    /// <summary>Lines of both streams so far: standard output's, then standard error's (where warnings go).</summary>
    public IReadOnlyList<string> Said { get { lock (_gate) return [.. _lines, .. _errors]; } }

    /// <summary>Everything said so far, both streams, for failure messages.</summary>
    public string Transcript
    {
        get { lock (_gate) return string.Join("\n", _lines) + (_errors.Count > 0 ? "\n[stderr]\n" + string.Join("\n", _errors) : ""); }
    }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Waits until a line of either stream matches (true), the child ends without one, or time runs out (false).</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        int seen = 0, seenErrors = 0;
        bool drained = false;
        while (true)
        {
            lock (_gate)
            {
                for (; seen < _lines.Count; seen++)
                    if (match(_lines[seen])) return true;
                for (; seenErrors < _errors.Count; seenErrors++)
                    if (match(_errors[seenErrors])) return true;
                var left = until - DateTime.UtcNow;
                if (drained || left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
            if (_process.HasExited)
            {
                _process.WaitForExit();   // returns once the last output has been read
                drained = true;
            }
        }
    }

    /// <summary>Kills the child at once (no clean-up of its own can run) and waits until it is gone.</summary>
    public void Kill()
    {
        try { _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { /* already gone */ }
        _process.WaitForExit();
    }

    /// <summary>Waits for the end and all its output; kills the child and fails when it takes longer.</summary>
    public void WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Kill();
            throw new TimeoutException($"the game did not end within {timeout.TotalSeconds:F0} s; it said:\n{Transcript}");
        }
        _process.WaitForExit();   // the rest of the redirected output
    }

    public void Dispose()
    {
        if (!HasExited) Kill();
        _process.Dispose();
    }
}
