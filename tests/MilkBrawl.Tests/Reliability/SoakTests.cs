using MilkBrawl.DevTools;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// Back-to-back five-minute battles under the autopilot on the headless loop, returning through "Main": no caught fault, a bounded
/// number of live objects, and no memory growth from battle to battle. MILKBRAWL_SOAK_BATTLES sets the number
/// (default 2; 6 is the full run), MILKBRAWL_SOAK_SEED the seed.
/// </summary>
// It weighs the whole process's heap from battle to battle.
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.WholeBattles)]
public sealed class SoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Battles_back_to_back_catch_no_fault_and_hold_objects_and_memory_steady()
    {
        int battles = RunSize.From("MILKBRAWL_SOAK_BATTLES", 2);
        int seed = RunSize.From("MILKBRAWL_SOAK_SEED", 4);
        output.WriteLine($"{battles} battles, seed {seed}");
        var pilot = new Autopilot();
        var soak = new SoakSession(GameScenes.CreateRegistry(), seed, pilot)
        {
            BattleDone = b => output.WriteLine(b.ToString()),
        };
        Assert.True(soak.Run(battles), soak.Problem);
        Assert.Equal(battles, soak.Battles.Count);
        Assert.All(soak.Battles, b => Assert.InRange(b.GameSeconds, 0, 305));
        Assert.Null(SoakSession.Judge(soak.Battles));
        output.WriteLine($"autopilot: {pilot.Throws} throws ({pilot.BananaThrows} bananas), {pilot.Heals} heals, {pilot.ItemsTaken} items taken");
        Assert.True(pilot.Throws > 0, "the autopilot never threw: the battles were not played");
    }

    /// <summary>Keeps a megabyte alive for every second of game time, across scenes: a leak.</summary>
    private sealed class Hoarder : Component, IOnFrame
    {
        public static readonly List<byte[]> Kept = new();
        private double _next;

        public void OnFrame()
        {
            if (Time.NowPrecise < _next) return;
            _next = Time.NowPrecise + 1;
            Kept.Add(new byte[1 << 20]);
        }
    }

    [Fact]
    public void A_leak_from_battle_to_battle_is_caught()
    {
        var registry = GameScenes.CreateRegistry();
        registry.Register(SceneNames.Game, s =>
        {
            GameScene.Build(s);
            s.Create("Hoarder").Add(new Hoarder());
        });
        try
        {
            var soak = new SoakSession(registry, 4, NoInput.Instance);
            Assert.True(soak.Run(3), soak.Problem);
            Assert.Contains("the heap grew", SoakSession.Judge(soak.Battles));
        }
        finally { Hoarder.Kept.Clear(); }
    }
}
