/*
 * Checks the small record of kills and seconds that a running battle writes to the store, and the
 * texts that must follow a change of language. The journal tests move the battle clock, step the
 * host and read the store back through Journal. The language test compares the shown texts with
 * the runtime's text table before and after ChooseLanguage.
 */
using MilkBrawl.Battle;
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Battle;

/// <summary>What the battle keeps with the profile as it runs, and the battle screen's words when the language changes.</summary>
[Covers("battle", "profile", "engine/loop", "engine/objects", "engine/text")]
public class JournalAndLanguageTests
{
    /// <summary>
    /// Gives null when the store holds no readable journal, which tells "none kept" apart from a
    /// journal of (0, 0).
    /// </summary>
    private static (int Kills, int Seconds)? Journal(BattleHarness b) =>
        BattleJournal.TryRead(b.Store, out int k, out int s) ? (k, s) : null;

    [Fact]
    public void The_battle_keeps_its_kills_and_seconds_once_a_second_until_it_ends()
    {
        var b = BattleHarness.Start();
        b.Host.Step();
        Assert.Equal((0, 0), Journal(b));
        b.RunClockTo(2.5);
        b.Host.Step();
        Assert.Equal((0, 2), Journal(b));
        // Kills between two ticks of the clock wait for the next one.
        b.Profile.current_kill = 3;
        b.Host.Step();
        Assert.Equal((0, 2), Journal(b));
        b.RunClockTo(3.0);
        b.Host.Step();
        Assert.Equal((3, 3), Journal(b));

        // Losing all hit points ends the battle and clears the journal at once, without a step;
        // the two seconds after it show that no later tick writes a new one.
        b.Gm.SettingHP(-1_000_000);
        Assert.Null(Journal(b));
        b.Profile.current_kill = 4;
        b.Host.RunSeconds(2);
        Assert.Null(Journal(b));
    }

    [Fact]
    public void A_practice_game_keeps_no_journal()
    {
        // Set while the scene is being prepared, before the first step could write a journal.
        var b = BattleHarness.Start(tweak: refs => refs.Controller!.Get<GameManager>()!.is_practice = true);
        b.RunClockTo(3.5);
        b.Host.Step();
        Assert.Null(Journal(b));
    }

    [Fact]
    public void A_new_language_rewrites_the_clock_the_kill_count_and_the_loading_tip_at_once()
    {
        var b = BattleHarness.Start();
        b.Host.RunSeconds(1);
        var page = b.Scene.FindComponent<LoadingPage>()!;
        var texts = b.Host.Runtime.Texts;
        // Finds which tip was drawn by its text, so that the same tip can be looked up in English;
        // Single also requires the tips to differ from each other.
        int tip = Enumerable.Range(0, LoadingPage.MAX_MSG).Single(i => texts[LoadingPage.TipKey(i)] == page.loading_text.text);
        string korean = page.loading_text.text;
        b.Host.Runtime.ChooseLanguage(Language.English);
        // No step lies between the choice and this check, so the tip has to be rewritten within
        // ChooseLanguage.
        Assert.Equal(texts[LoadingPage.TipKey(tip)], page.loading_text.text);
        Assert.NotEqual(korean, page.loading_text.text);

        b.RunClockTo(65.5);
        b.Profile.current_kill = 3;
        b.Host.Step();
        Assert.Equal(("3 kills", "1m 05s"), (b.Gm.kill_text.text, b.Gm.time_text.text));
        b.Host.Runtime.ChooseLanguage(Language.Korean);
        b.Host.Step();
        Assert.Equal(("3 킬", "1분 05초"), (b.Gm.kill_text.text, b.Gm.time_text.text));
    }
}
