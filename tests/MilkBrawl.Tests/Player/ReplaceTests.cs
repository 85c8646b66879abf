/*
 * Checks the volume below the arena that sends a fallen player back up above the centre. The tests
 * place a body by hand, let the physics run and judge by its position whether it was moved. They
 * cover the player, another object in the same volume, and a volume that holds no player.
 */
using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Player;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

[Covers("battle", "player", "engine/objects", "engine/physics")]
public class ReplaceTests
{
    // Off the arena, a little above the fall-out volume's top (-20).
    private static readonly Vector3 OffTheEdge = new(100f, -15f, 0f);

    [Fact]
    public void A_player_falling_out_comes_back_high_above_the_centre_and_pays_for_the_fall()
    {
        var h = PlayerHarness.Start(mobile: true);
        h.RunPastLoading();
        Assert.NotNull(h.Refs.FallOut!.Get<Replace>());
        Assert.Same(h.Player, h.Refs.FallOut.Get<Replace>()!.player);

        h.Body.Position = OffTheEdge;
        // Starts 5 m above the volume's top and already falling, so the player soon enters it.
        h.Body.Velocity = new Vector3(0f, -8f, 0f);
        Vector3 before = default;
        // Height 40 can only be reached by being moved. The check returns before the speed is
        // stored again, so `before` keeps the value from the last frame of the old fall.
        Assert.True(h.StepUntil(() =>
        {
            if (h.Player.Transform.Position.Y > 40f) return true;
            before = h.Body.Velocity;
            return false;
        }, 300), "never replaced");
        var p = h.Player.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(0, 50, 0), p) < 0.5f, $"at {p}");
        // The fall goes on with the speed it had.
        Assert.True(h.Body.Velocity.Y < before.Y + 1f);

        // Read while still high in the air, so that only the landing can account for the loss.
        int hp = h.Gm.player_hp;
        Assert.True(h.StepUntil(() => h.Move.IsGround && h.Player.Transform.Position.Y < 1f, 600));
        h.Host.Step();
        Assert.True(h.Gm.player_hp < hp - 50, $"hp {hp} -> {h.Gm.player_hp}");
        h.AssertNoFaults();
    }

    [Fact]
    public void Anything_else_falls_on_and_the_player_stays_where_they_stand()
    {
        SceneObject? crate = null;
        // Only 2 s are run: free fall covers about 20 m in that time, enough to pass the top at
        // -20 from -15.
        var h = PlayerHarness.Start(refs =>
        {
            crate = refs.Scene.Create("Enemy");
            crate.Tag = BattleTags.Enemy;
            crate.Transform.Position = OffTheEdge;
            crate.Add(new Body { Mass = 50f });
            crate.Add(new SphereCollider { Radius = 0.5f });
        }, mobile: true);
        h.Host.RunSeconds(2);
        Assert.True(crate!.Transform.Position.Y < -20f);
        Assert.True(crate.Transform.Position.X > 90f);
        // Not sent up into the sky in its place.
        Assert.True(h.Player.Transform.Position.Y < 5f, $"the player is at {h.Player.Transform.Position}");
    }

    [Fact]
    public void A_volume_made_before_the_player_was_out_never_moves_anything()
    {
        SceneObject? early = null;
        var h = PlayerHarness.Start(refs =>
        {
            early = refs.Scene.Create("EarlyVolume");
            // Up in the sky, away from the battle's own volume.
            early.Transform.Position = new Vector3(-100f, 20f, 0f);
            // Spans heights 15 to 25. The player is dropped from 27 and falls right through it.
            early.Add(new BoxCollider { Size = new Vector3(20f, 10f, 20f), IsTrigger = true });
            early.Add(new Replace());
        }, mobile: true);
        h.RunPastLoading();
        // Still empty after loading, so this volume has nobody to move even when the player
        // touches it.
        Assert.Null(early!.Get<Replace>()!.player);
        h.Body.Position = new Vector3(-100f, 27f, 0f);
        h.Host.RunSeconds(2);
        var p = h.Player.Transform.Position;
        // Below 14 means out through the bottom at 15, and X near -100 means not taken to the
        // centre.
        Assert.True(p.Y < 14f && p.X < -99f, $"at {p}");
    }
}
