using System.Globalization;
using MilkBrawl.DevTools;
using MilkBrawl.Engine;
using MilkBrawl.Scenes;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Reliability;

/// <summary>
/// Back-to-back five-minute battles on the headless loop: no caught fault, a bounded number of live objects,
/// and no memory growth from battle to battle. MILKBRAWL_SOAK_BATTLES sets the number (default 2; 6 is the full run).
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    [Fact]
    public void Battles_back_to_back_catch_no_fault_and_hold_objects_and_memory_steady()
    {
        int battles = Setting("MILKBRAWL_SOAK_BATTLES", 2);
        int seed = Setting("MILKBRAWL_SOAK_SEED", 4);
        var soak = new SoakSession(GameScenes.CreateRegistry(), seed, NoInput.Instance)
        {
            BattleDone = b => output.WriteLine(b.ToString()),
        };
        bool ok = soak.Run(battles);
        Assert.True(ok, soak.Problem);
        Assert.Equal(battles, soak.Battles.Count);

        var first = soak.Battles[0];
        foreach (var b in soak.Battles)
        {
            Assert.InRange(b.GameSeconds, 0, 305);
            // What a battle makes (effects, shots, drops) is removed on schedule: no battle ends fuller than it ran.
            Assert.True(b.MaxObjects <= first.MaxObjects * 5 / 4 + 20, $"{b}: far more objects than the first battle ({first.MaxObjects})");
            Assert.True(b.ObjectsAtEnd <= b.MaxObjects);
        }
        // The first battle warms caches and compiled code; from the second on the heap must hold still.
        if (soak.Battles.Count >= 3)
        {
            var baseline = soak.Battles[1].HeapAtStart;
            foreach (var b in soak.Battles.Skip(2))
                Assert.True(b.HeapAtStart <= baseline + baseline / 10 + (2 << 20),
                    $"{b}: the heap grew from {baseline / 1024} KiB at the start of battle 2");
        }
    }
}
