using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.DevTools;
using MilkBrawl.Events;
using MilkBrawl.Presentation;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The drawn picture's hold on a kill and on a close blast, and the blasts' domes left to the flash, on seeded battles.</summary>
[Covers("battle", "events", "scenes", "engine/loop", "engine/objects", "engine/storage")]
public class HitStopTests
{
    private const float Dt = 1f / 60f;

    /// <summary>What one frame of a battle told, and whether the next picture was held.</summary>
    private readonly record struct Frame(bool Kill, bool CloseBlast, bool FarBlast, bool Held);

    private static HeadlessHost Battle(int seed)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: seed, prefs: new MemoryPreferenceStore(), input: new Autopilot());
        host.Load(GameScene.Name);
        return host;
    }

    /// <summary>Plays a battle drawn at 60 frames a second, asking the hit-stop each frame as the renderer does.</summary>
    private static List<Frame> Play(int seed, int frames, float strength)
    {
        var host = Battle(seed);
        var stop = new HitStop();
        var timeline = new List<Frame>();
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            bool held = stop.Update(host.Scene, Dt, strength);
            var player = host.Scene.FindByTag(BattleTags.Player)!.Transform.Position;
            bool kill = false, close = false, far = false;
            foreach (ref readonly var e in host.Runtime.Events.ThisFrame)
            {
                if (e is { Kind: GameEventKind.EnemyHit, Kill: true }) kill = true;
                if (e.Kind == GameEventKind.Blast)
                {
                    float d = Vector3.Distance(e.Position, player);
                    if (d <= HitStop.CloseBlast) close = true;
                    // Well clear of the line, so the check is about near and far, not the last centimetre.
                    else if (d > HitStop.CloseBlast + 2f) far = true;
                }
            }
            timeline.Add(new Frame(kill, close, far, held));
        }
        return timeline;
    }

    [Theory]
    [InlineData(7)]
    [InlineData(3)]
    public void A_kill_or_a_close_blast_holds_the_picture_a_few_frames_and_a_far_blast_does_not(int seed)
    {
        var t = Play(seed, 60 * 60, 1f);
        int kills = 0, closeBlasts = 0, farBlasts = 0, runs = 0;
        int liveFor = int.MaxValue / 2;
        for (int i = 0; i + 1 < t.Count; i++)
        {
            // A run of held pictures starts right after a frame that asked for it, and lasts as long as it asked.
            if (t[i + 1].Held && !t[i].Held)
            {
                Assert.True(t[i].Kill || t[i].CloseBlast, $"frame {i + 1} held after a frame with no kill and no close blast");
                int length = 0;
                while (i + 1 + length < t.Count && t[i + 1 + length].Held) length++;
                Assert.Equal(t[i].CloseBlast ? 5 : 4, length);
                runs++;
            }
            bool ready = !t[i].Held && liveFor >= 8;
            if (ready && t[i].Kill) { kills++; Assert.True(t[i + 1].Held, $"no hold after the kill at frame {i}"); }
            if (ready && t[i].CloseBlast) { closeBlasts++; Assert.True(t[i + 1].Held, $"no hold after the close blast at frame {i}"); }
            if (!t[i].Held && t[i].FarBlast && !t[i].Kill && !t[i].CloseBlast)
            {
                farBlasts++;
                Assert.False(t[i + 1].Held, $"a far blast at frame {i} held the picture");
            }
            liveFor = t[i].Held ? 0 : liveFor + 1;
        }
        Assert.True(kills >= 5 && closeBlasts >= 1 && farBlasts >= 3, $"{kills} kills, {closeBlasts} close blasts, {farBlasts} far blasts");
        Assert.True(runs >= kills);
    }

    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0.5f, 2)]
    [InlineData(0f, 0)]
    public void The_screen_shake_setting_shortens_the_hold_and_at_nought_there_is_none(float strength, int held)
    {
        var t = Play(7, 60 * 20, strength);
        int first = t.FindIndex(f => f.Kill);
        Assert.True(first >= 0, "no kill in the first 20 s");
        int count = 0;
        while (t[first + 1 + count].Held) count++;
        Assert.Equal(held, count);
        if (strength == 0f) Assert.DoesNotContain(t, f => f.Held);
    }

    [Fact]
    public void The_blasts_fireballs_and_shockwaves_are_left_to_the_flash_and_nothing_else_is()
    {
        var host = Battle(3);
        var blasts = new List<(Vector3 At, float Time)>();
        int domesAtBlasts = 0;
        for (int f = 0; f < 60 * 60; f++)
        {
            host.Step();
            float now = host.Time.Now;
            foreach (ref readonly var e in host.Runtime.Events.ThisFrame)
                if (e.Kind == GameEventKind.Blast) blasts.Add((e.Position, now));
            foreach (var m in host.Scene.ComponentsOf<MilkBrawl.Engine.Objects.Model>())
            {
                if (!m.Visible || m.Color.A <= 0f) continue;
                bool dome = GameCues.ReplacedByFlash(m);
                var at = m.Transform.Position;
                bool character = false;
                for (var o = m.Object; o != null; o = o.Parent) character |= o.Get<AnimationController>() != null;
                if (character || m.Object.Tag is BattleTags.Bullet or BattleTags.AI_Bullet) Assert.False(dome, $"{m.Object.Name} left out");
                // What is left out is a blast's own effect: where one went off, within its life (the biggest lasts a second and a half).
                if (dome)
                {
                    Assert.Contains(blasts, b => now - b.Time <= 1.6f && Vector3.Distance(b.At, at) < 1f);
                    if (blasts.Count > 0 && blasts[^1].Time == now) domesAtBlasts++;
                }
            }
        }
        Assert.True(blasts.Count >= 5, $"{blasts.Count} blasts");
        Assert.True(domesAtBlasts > 0);
    }
}
