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
        }
        catch (ReplayRefusedException e)
        {
            errors.WriteLine(ReplayTexts.Refused(path, e.Reason));
            return Unplayable;
        }
        int? differs;
        try { differs = GameReplays.Check(player); }
        catch (ReplayRefusedException e)
        {
            errors.WriteLine(ReplayTexts.Refused(path, e.Reason));
            return Unplayable;
        }
        sw.Stop();
        var r = player.Replay;
        output.WriteLine(differs is { } f ? ReplayTexts.DiffersAt(f) : ReplayTexts.Ok);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: scene={r.Scene} recorded_by={r.GameVersion} frames={player.Frame}/{r.FrameCount} seconds={r.Duration:F1} checkpoints={r.Checkpoints.Count} faults={player.Runtime.Faults.Count} wall_ms={sw.Elapsed.TotalMilliseconds:F0}"));
        return differs == null ? Ok : Differs;
    }
}
