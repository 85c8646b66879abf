using System.Globalization;
using MilkBrawl.Battle;
using MilkBrawl.Enemies;
using MilkBrawl.Scenes;

namespace MilkBrawl.DevTools;

/// <summary>
/// The first seconds of rank-0 battles from a fresh profile, seed after seed: how many enemies stand within their
/// throwing range of the player at once, at most, in the first <see cref="Seconds"/> s, for a player who stands still
/// and for the novice autopilot. A measure for content changes, not a speed test.
/// </summary>
public static class OpeningBench
{
    public const double Seconds = 10;
    public const int SeedCount = 20;

    public static int Run(TextWriter output)
    {
        output.WriteLine("seed  idle  novice   (most enemies within throwing range at once, first 10 s)");
        var idle = new List<int>();
        var novice = new List<int>();
        for (int seed = 1; seed <= SeedCount; seed++)
        {
            idle.Add(MostInRange(seed, null));
            novice.Add(MostInRange(seed, Autopilot.Novice()));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{seed,4}  {idle[^1],4}  {novice[^1],6}"));
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median idle {Median(idle)} max {idle.Max()}, median novice {Median(novice)} max {novice.Max()}"));
        return 0;
    }

    private static double Median(List<int> v)
    {
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2.0;
    }

    /// <summary>The most live enemies at once whose distance to the player is below their attack range, in the first seconds.</summary>
    public static int MostInRange(int seed, IInputSource? input)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, input: input) { FailOnFault = false };
        host.Runtime.Unseen = true;
        host.Load(GameScene.Name);
        var dropAI = host.Scene.Roots.First(r => r.Name == EnemyContent.DropAIName);
        int most = 0;
        while (host.Time.NowPrecise < Seconds)
        {
            host.Step();
            if (host.Scene.FindByTag(BattleTags.Player) is not { } player) continue;
            var me = player.Transform.Position;
            int n = 0;
            foreach (var e in dropAI.Children)
                if (!e.IsRemoved && e.ActiveInHierarchy && e.Get<AI_System>() is { IsDead: false } ai
                    && System.Numerics.Vector3.Distance(e.Transform.Position, me) < ai.range)
                    n++;
            most = Math.Max(most, n);
        }
        host.Runtime.Shutdown();
        return most;
    }
}
