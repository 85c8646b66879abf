using MilkBrawl.DevTools;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Replays;

/// <summary>
/// The command line checks a replay with nobody seeing the frames, so what only turns things to the camera is left
/// alone there: a battle recorded with its frames seen (labels over the enemies turned to the camera, as in the
/// window) must check all the same.
/// </summary>
[Covers("player", "scenes", "engine/loop", "engine/maths", "engine/objects", "engine/replays")]
public class UnseenCheckTests
{
    [Fact]
    public void A_battle_recorded_with_its_frames_seen_checks_the_same_unseen()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 3, input: new Autopilot());
        Assert.False(host.Runtime.Unseen);
        using var recorder = GameReplays.Record(host.Runtime, null);
        host.Load(GameScene.Name);
        host.RunSeconds(75);
        // The labels were turned while recording: the check below really leaves something out.
        var labels = host.Scene.FindComponents<Billboard>().Where(b => b.IsLive).ToList();
        Assert.NotEmpty(labels);
        Assert.Contains(labels, b => b.Transform.Rotation != System.Numerics.Quaternion.Identity);
        host.Runtime.Shutdown();
        var replay = recorder.Last!;

        var player = new ReplayPlayer(Replay.FromBytes(replay.ToBytes()), GameScenes.CreateRegistry());
        player.Runtime.Unseen = true;
        Assert.Null(GameReplays.Check(player));
        Assert.Equal(replay.FinalHash, player.FinalHash);
        Assert.Equal(replay.FrameCount, player.Frame);
    }
}
