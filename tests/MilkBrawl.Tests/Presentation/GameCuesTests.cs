/*
 * Lets an autopilot play ninety seconds of a seeded battle and checks that the sounds played agree
 * with the game's events. In each frame the host steps, the poses are updated, and GameCues then
 * plays into Heard, which only records. The loop tallies that frame's events on its own, and the
 * two tallies are compared clip by clip at the end.
 */
using System.Numerics;
using MilkBrawl.DevTools;
using MilkBrawl.Events;
using MilkBrawl.Presentation;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The host's cues for the game's events, heard through a recording player over a seeded battle.</summary>
[Covers("events", "scenes", "engine/loop", "engine/objects", "engine/storage")]
public class GameCuesTests
{
    private sealed class Heard : ICueSounds
    {
        /// <summary>
        /// At is null for a sound played flat, without a place.
        /// </summary>
        public readonly List<(long Frame, string Clip, Vector3? At)> Played = new();
        /// <summary>
        /// Set by the test, since the play calls carry no frame number.
        /// </summary>
        public long Frame;
        public void PlayOnce(string clip, Vector3 position, float volume) => Played.Add((Frame, clip, position));
        public void PlayFlat(string clip, float volume) => Played.Add((Frame, clip, null));
    }

    [Fact]
    public void A_battle_s_hits_pick_ups_level_ups_and_kills_are_heard_once_each_where_they_happened()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 7, prefs: new MemoryPreferenceStore(), input: new Autopilot());
        host.Load(GameScene.Name);
        var heard = new Heard();
        var poses = new ActorPoses();
        var particles = new Particles();
        poses.Attach(particles);
        var cues = new GameCues(heard, particles, poses);
        int pickups = 0, levelUps = 0, hitFrames = 0, kills = 0, loadings = 0;
        var pickedAt = new List<Vector3>();
        for (long f = 1; f <= 60 * 90; f++)
        {
            host.Step();
            // Must come before cues.Update, or sounds would be stamped with the previous frame.
            heard.Frame = f;
            poses.Update(host.Scene, host.Time.Now, 1f / 60f);
            cues.Update(host.Scene);
            bool hit = false;
            // Counted inside the loop, before the next step brings another frame's events.
            foreach (ref readonly var e in host.Runtime.Events.ThisFrame)
            {
                if (e.Kind == GameEventKind.Pickup) { pickups++; pickedAt.Add(e.Position); }
                if (e.Kind == GameEventKind.LevelUp) levelUps++;
                if (e.Kind == GameEventKind.PlayerHit) hit = true;
                if (e.Kind == GameEventKind.LoadingDone) loadings++;
                if (e is { Kind: GameEventKind.EnemyHit, Kill: true }) kills++;
            }
            if (hit) hitFrames++;
        }
        // Guards the comparisons below, which would also hold if nothing had happened and nothing
        // was heard.
        Assert.True(pickups > 0 && levelUps > 0 && hitFrames > 0 && kills > 0, $"{pickups} pick-ups, {levelUps} level-ups, {hitFrames} hit frames, {kills} kills");

        List<(long Frame, string Clip, Vector3? At)> Of(string clip) => heard.Played.Where(p => p.Clip == clip).ToList();
        // Compares places in order, not just the count; a pick-up played flat would throw here.
        Assert.Equal(pickedAt, Of(Sounds.Pickup).Select(p => p.At!.Value));
        Assert.Equal(levelUps, Of(Sounds.LevelUp).Count);
        Assert.Equal(loadings, Of(Sounds.LoadingDone).Count);
        Assert.Equal(kills, Of(Sounds.EnemyDown).Count);
        // However many shots land in one frame, one hit is heard.
        Assert.Equal(hitFrames, Of(Sounds.Hit).Count);
        // The count alone would accept two hits in frame 10 and none in frame 20; the distinct
        // frames rule that out.
        Assert.Equal(hitFrames, Of(Sounds.Hit).Select(p => p.Frame).Distinct().Count());
    }
}
