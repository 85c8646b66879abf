/*
 * Plays a seeded battle on autopilot, passes each frame to Captions and gathers the captions that
 * appear beside a count of the events that should cause them. The tests then compare the two, in
 * each language and with the setting switched off. The last test needs no battle: it places a
 * turned listener and asks Captions.SideOf directly.
 */
using System.Numerics;
using MilkBrawl.DevTools;
using MilkBrawl.Events;
using MilkBrawl.Presentation;
using MilkBrawl.Scenes;
using MilkBrawl.Settings;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Presentation;

/// <summary>Captions for what the sounds tell, from a seeded battle's own events, in the player's language.</summary>
[Covers("events", "battle", "settings")]
public class CaptionsTests
{
    /// <summary>Every caption that showed over the first part of a seeded battle, with the frame's events beside it.</summary>
    private static (List<Caption> Shown, int Hits, int Pickups, int LevelUps, int Blasts) Battle(Language language, bool on)
    {
        // The setting and the language are given to the host, because Captions.Update receives
        // only the scene and the frame time and has to find them from there.
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 7, prefs: new MemoryPreferenceStore(), input: new Autopilot(),
            settings: new GameSettings { Captions = on }, language: language);
        host.Load(GameScene.Name);
        var captions = new Captions();
        var shown = new List<Caption>();
        int hits = 0, pickups = 0, levelUps = 0, blasts = 0;
        // Ninety seconds of play at 60 frames a second, which is 5,400 steps.
        for (int f = 0; f < 60 * 90; f++)
        {
            host.Step();
            // Must follow the step, so that the captions and the counts below come from the same
            // frame's events.
            captions.Update(host.Scene, 1f / 60f);
            // A caption stays up for many frames but has age zero only when fresh, so this keeps
            // it from being gathered again in each frame.
            foreach (var c in captions.Lines)
                if (c.Age == 0f) shown.Add(c);
            foreach (ref readonly var e in host.Runtime.Events.ThisFrame)
            {
                if (e.Kind == GameEventKind.PlayerHit) hits++;
                if (e.Kind == GameEventKind.Pickup) pickups++;
                if (e.Kind == GameEventKind.LevelUp) levelUps++;
                if (e.Kind == GameEventKind.Blast) blasts++;
            }
            Assert.True(captions.Lines.Count <= Captions.MaxLines);
        }
        return (shown, hits, pickups, levelUps, blasts);
    }

    [Theory]
    [InlineData(Language.English, "Hit taken (", "Picked up: ", "Level up")]
    [InlineData(Language.Korean, "맞음 (", "획득: ", "레벨 업")]
    public void A_battles_hits_pick_ups_and_level_ups_are_captioned_in_the_players_language_with_their_side(
        Language language, string hit, string pickup, string levelUp)
    {
        var (shown, hits, pickups, levelUps, blasts) = Battle(language, on: true);
        // Shows first that the battle held something to caption. If a change in play removes the
        // level-up, say, this fails with the counts and not with a puzzling missing caption.
        Assert.True(hits > 0 && pickups > 0 && levelUps > 0, $"{hits} hits, {pickups} pick-ups, {levelUps} level-ups");
        // Only the start of the text is compared, since what follows the bracket varies from hit
        // to hit.
        Assert.Contains(shown, c => c.Key == "caption.hit" && c.Side != CaptionSide.None && c.Text.StartsWith(hit, StringComparison.Ordinal));
        Assert.Contains(shown, c => c.Key.StartsWith("caption.pickup.", StringComparison.Ordinal) && c.Text.StartsWith(pickup, StringComparison.Ordinal));
        Assert.Contains(shown, c => c.Key == "caption.level_up" && c.Text == levelUp);
        if (blasts > 0) Assert.Contains(shown, c => c.Key == "caption.blast");
        // Every caption is a text of the table, never a missing name.
        Assert.DoesNotContain(shown, c => c.Text.Contains("caption.", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_setting_off_nothing_is_captioned()
    {
        var (shown, hits, _, _, _) = Battle(Language.English, on: false);
        // Without a hit, the empty list below would prove nothing about the setting.
        Assert.True(hits > 0);
        Assert.Empty(shown);
    }

    /// <summary>
    /// Here z is ahead and x is to the right, and the larger of the two decides: (5, 1) is Right
    /// and (-5, -2) is Left. At (0.1, 0.1) the source is too close to have a side.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, CaptionSide.Ahead)]
    [InlineData(0f, -5f, CaptionSide.Behind)]
    [InlineData(5f, 1f, CaptionSide.Right)]
    [InlineData(-5f, -2f, CaptionSide.Left)]
    [InlineData(0.1f, 0.1f, CaptionSide.None)]
    public void The_side_is_told_as_the_player_faces(float x, float z, CaptionSide side)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        var scene = host.Load(MainScene.Name);
        var listener = scene.Create("Listener").Transform;
        // Standing away from the origin makes SideOf work from the difference of the positions,
        // not from the source's own.
        listener.Position = new Vector3(3, 0, 3);
        // Turned a quarter round: its forward is the world's +X.
        listener.Rotation = MathX.FromEuler(0, 90, 0);
        // Turns the offset from the listener's view into the world's: (0, 5) ahead becomes 5 along
        // +X, so the source lies at (8, 0, 3). Code that ignored the rotation would call that
        // Right.
        var rotated = Vector3.Transform(new Vector3(x, 0, z), listener.Rotation);
        Assert.Equal(side, Captions.SideOf(listener, listener.Position + rotated));
    }
}
