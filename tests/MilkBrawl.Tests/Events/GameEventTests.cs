/*
 * Plays short scenes on the battle harness and checks the events the game publishes: the end of
 * loading, hits by zone, and heals. Ready collects the published events in a list, which the tests
 * filter by kind and compare with the player's health. The last test leaves the battle out and
 * drives GameEvents directly, filling and emptying its buffer frame by frame to measure
 * allocation.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Events;
using MilkBrawl.Tests.Battle;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Events;

/// <summary>The game tells what happened as events, from where it happens, on the real battle ground.</summary>
[Covers("battle", "events", "scenes", "engine/loop", "engine/objects", "engine/physics")]
public class GameEventTests
{
    /// <summary>
    /// Listens before loading is run past, so the list already holds the events of that time.
    /// Health is set to 1000 of 1000 afterwards, which leaves room for the damage and heals to be
    /// counted exactly.
    /// </summary>
    private static (BattleHarness Battle, List<GameEvent> Heard) Ready()
    {
        var b = BattleHarness.Start();
        var heard = new List<GameEvent>();
        b.Host.Runtime.Events.Published += heard.Add;
        b.RunPastLoading();
        b.Gm.player_hp_max = b.Gm.player_hp = 1000;
        return (b, heard);
    }

    [Fact]
    public void The_loading_screen_ends_once_as_an_event()
    {
        var b = BattleHarness.Start();
        var heard = new List<GameEvent>();
        b.Host.Runtime.Events.Published += heard.Add;
        b.RunPastLoading();
        Assert.Single(heard, e => e.Kind == GameEventKind.LoadingDone);
    }

    [Theory]
    // zone object, zone told, damage at rank 0
    [InlineData("Head", HitZone.Head, 20)]
    [InlineData("Torso", HitZone.Body, 14)]
    [InlineData("ArmL", HitZone.Arm, 8)]
    [InlineData("LegR", HitZone.Leg, 6)]
    public void A_shot_on_a_zone_is_one_hit_with_its_zone_damage_and_place(string zoneName, HitZone zone, int damage)
    {
        var (b, heard) = Ready();
        // Read before the shot, so the event's place is compared with where the zone was when it
        // was aimed at.
        var at = b.Player.FindChild(zoneName)!.Transform.Position;
        b.HitZone(zoneName);
        var hit = Assert.Single(heard, e => e.Kind == GameEventKind.PlayerHit);
        Assert.Equal(zone, hit.Zone);
        Assert.Equal(Weapon.EnemyMilk, hit.Weapon);
        Assert.Equal(damage, hit.Amount);
        Assert.Equal(1000 - damage, b.Gm.player_hp);
        Assert.True(Vector3.Distance(at, hit.Position) < 1e-3f, $"told from {hit.Position}, shot at {at}");
    }

    [Fact]
    public void Heals_are_told_with_their_item_and_what_they_gave_and_a_full_heal_tells_nothing()
    {
        var (b, heard) = Ready();
        var vitals = b.Player.Get<PlayerController>()!;
        b.Gm.player_hp = 800;
        vitals.Heal01();
        vitals.Heal02();
        b.Host.RunSeconds(10.5);
        var heals = heard.Where(e => e.Kind == GameEventKind.Heal).ToList();
        Assert.Single(heals, e => e.Index == 0 && e.Amount == 60);
        // The second heal gives its health one point at a time, with an event for each: 101 within
        // the 10.5 s. With the 60 given at once, health ends at 961, under the maximum of 1000, so
        // nothing is cut off.
        Assert.Equal(101, heals.Count(e => e.Index == 1 && e.Amount == 1));
        Assert.Equal(800 + 60 + 101, b.Gm.player_hp);

        // Drops the earlier heals, so that the check below sees only what happens at full health.
        heard.Clear();
        b.Gm.player_hp = b.Gm.player_hp_max;
        vitals.Heal01();
        b.Host.RunSeconds(5.5);
        Assert.DoesNotContain(heard, e => e.Kind == GameEventKind.Heal);
    }

    [Fact]
    public void Publishing_into_a_grown_buffer_and_reading_it_allocate_nothing()
    {
        var events = new GameEvents();
        var e = new GameEvent { Kind = GameEventKind.EnemyHit, Amount = 35, Kill = true, Position = Vector3.One };
        // Grows the buffer to 500 events before measuring; BeginFrame then empties it, or the
        // first measured frame would count these kills too.
        for (int i = 0; i < 500; i++) events.Publish(e);
        events.BeginFrame();

        int kills = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 10; frame++)
        {
            for (int i = 0; i < 500; i++) events.Publish(e);
            foreach (ref readonly var seen in events.ThisFrame)
                if (seen.Kill) kills++;
            events.BeginFrame();
        }
        // Taken before the asserts, whose own allocations would otherwise be counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Ten frames of 500 events, each read once: a frame sees only what was published since the
        // last BeginFrame.
        Assert.Equal(5000, kills);
        Assert.Equal(0, allocated);
        Assert.Equal(0, events.Count);
    }
}
