namespace MilkBrawl.Engine.Loop;

/// <summary>
/// A stopwatch of real milliseconds on the host's real clock (wall time in a window, simulated time headless).
/// Created stopped. <see cref="Stop"/> keeps the elapsed time; <see cref="Start"/> continues from it.
/// </summary>
public sealed class RealStopwatch
{
    private readonly GameTime _time;
    private double _startedAt;
    private double _accumulated;

    public RealStopwatch(GameTime time) => _time = time;

    public bool IsRunning { get; private set; }

    public void Start()
    {
        if (IsRunning) return;
        _startedAt = _time.RealNow;
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning) return;
        _accumulated += _time.RealNow - _startedAt;
        IsRunning = false;
    }

    /// <summary>Clears the elapsed time and keeps running (or starts).</summary>
    public void Restart()
    {
        _accumulated = 0;
        _startedAt = _time.RealNow;
        IsRunning = true;
    }

    public void Reset()
    {
        _accumulated = 0;
        IsRunning = false;
    }

    public double ElapsedSeconds => _accumulated + (IsRunning ? _time.RealNow - _startedAt : 0);

    public long ElapsedMilliseconds => (long)Math.Floor(ElapsedSeconds * 1000.0 + 1e-6);
}
