using System.Diagnostics;
using System.Globalization;
using MilkBrawl.Scenes;

namespace MilkBrawl.Desktop.App;

/// <summary>--headless --replay FILE: plays a replay as fast as the machine can and says whether it reproduced.</summary>
public static class ReplayCheck
{
    public const int Ok = 0, Differs = 1, Unplayable = 2;

    public static int Run(string path, SceneRegistry registry, TextWriter output, TextWriter errors)
    {
        var sw = Stopwatch.StartNew();
        ReplayPlayer player;
        try
        {
            player = new ReplayPlayer(Replay.Load(path), registry);
            // Nobody sees the frames: what only turns things to the camera is left alone, as in a headless battle.
            player.Runtime.Unseen = true;
        }
        catch (ReplayRefusedException e)
        {
            return Refused(path, e.Reason, sw, output, errors);
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            return Refused(path, "damaged: " + e.Message, sw, output, errors);
        }
        int? differs;
        try { differs = GameReplays.Check(player); }
        catch (ReplayRefusedException e)
        {
            return Refused(path, e.Reason, sw, output, errors);
        }
        catch (Exception e) when (!Faults.IsFatal(e))
        {
            // What the window would stop watching on, the check refuses the same way.
            return Refused(path, "damaged: " + e.Message, sw, output, errors);
        }
        sw.Stop();
        var r = player.Replay;
        output.WriteLine(differs is { } f ? ReplayTexts.DiffersAt(f) : ReplayTexts.Ok);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: scene={r.Scene} recorded_by={r.GameVersion} frames={player.Frame}/{r.FrameCount} seconds={r.Duration:F1} checkpoints={r.Checkpoints.Count} faults={player.Runtime.Faults.Count} wall_ms={sw.Elapsed.TotalMilliseconds:F0} peak_mb={PeakMegabytes():F0}"));
        return differs == null ? Ok : Differs;
    }

    /// <summary>The reason on the error stream; what it cost on the output, as for a replay played.</summary>
    private static int Refused(string path, string reason, Stopwatch sw, TextWriter output, TextWriter errors)
    {
        errors.WriteLine(ReplayTexts.Refused(path, reason));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: refused wall_ms={sw.Elapsed.TotalMilliseconds:F0} peak_mb={PeakMegabytes():F0}"));
        return Unplayable;
    }

    /// <summary>The most memory the process has held so far (its high-water mark where the system keeps one).</summary>
    public static double PeakMegabytes()
    {
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64 / (1024.0 * 1024.0);
    }
}
