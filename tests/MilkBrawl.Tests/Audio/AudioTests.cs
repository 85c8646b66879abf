/*
 * Checks which PlayOnce calls on an AudioSource reach the runtime's output, and what happens when
 * that output throws. The first test reads the default recorder; the second installs Broken in its
 * place and counts the calls that get through.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Physics.PhysicsHarness;

namespace MilkBrawl.Tests.Audio;

[Covers("engine/loop", "engine/objects", "engine/sound", "engine/storage")]
public class AudioTests
{
    private sealed class Broken : IAudioOutput
    {
        public int Calls;
        public void PlayOnce(string clip, Vector3 position, float volume)
        {
            Calls++;
            throw new InvalidOperationException("no device");
        }
    }

    [Fact]
    public void A_source_plays_a_clip_once_from_its_place_and_headless_runs_record_it()
    {
        AudioSource? source = null, muted = null;
        var host = Start(s =>
        {
            var o = s.Create("player");
            o.Transform.Position = new Vector3(1, 2, 3);
            source = o.Add(new AudioSource { Volume = 0.5f });
            muted = s.Create("quiet").Add(new AudioSource { Mute = true });
        });
        // Each runtime has its own output, a recorder until a host installs another.
        var recorder = Assert.IsType<RecordingAudioOutput>(host.Runtime.Audio.Output);
        source!.PlayOnce("throw");
        source.PlayOnce("throw");
        // This call and the next two must leave no record: an empty clip name, a muted source and
        // a source whose object is inactive. That leaves the first two plays, each with the
        // object's position and the source's volume.
        source.PlayOnce("");
        muted!.PlayOnce("throw");
        source.Object.SetActive(false);
        source.PlayOnce("throw");
        Assert.Equal(new[] { new PlayedSound("throw", new Vector3(1, 2, 3), 0.5f), new PlayedSound("throw", new Vector3(1, 2, 3), 0.5f) }, recorder.Played);
        Assert.Equal(2, recorder.Count("throw"));
    }

    [Fact]
    public void A_failing_output_is_reported_once_and_then_stays_silent()
    {
        var broken = new Broken();
        AudioSource? source = null;
        var host = Start(s => source = s.Create("player").Add(new AudioSource()));
        host.Runtime.Audio.Output = broken;
        using var log = DevLog.StartCapture();
        source!.PlayOnce("throw");
        source.PlayOnce("throw");
        host.Step();
        // The first failure swaps in the silent output, so the second play doesn't reach Broken
        // and adds no second log line.
        Assert.Equal(1, broken.Calls);
        Assert.Single(log.Lines, l => l.Contains("sound output failed", StringComparison.Ordinal));
        Assert.Same(SilentAudioOutput.Instance, host.Runtime.Audio.Output);
    }
}
