using System.Text.RegularExpressions;
using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Languages;

/// <summary>
/// One language at a time: the two text files of the library, and every game scene walked in each language
/// looking for a text of the other script (names, numbers and the rule texts written in English aside).
/// </summary>
[Covers("battle", "menus", "profile", "scenes", "engine/controls", "engine/loop", "engine/text", "engine/ui")]
public sealed class StringTableTests
{
    private static readonly Regex s_hangul = new(@"[\u1100-\u11FF\u3130-\u318F\uAC00-\uD7A3]+", RegexOptions.Compiled);
    /// <summary>Korean an English screen may show: the language's own name on its button.</summary>
    private static readonly HashSet<string> s_koreanInEnglish = ["한국어"];
    private static readonly Regex s_latinWord = new(@"[A-Za-z]+", RegexOptions.Compiled);

    /// <summary>Latin words a Korean screen may show: names, units and abbreviations, and the rule texts in English.</summary>
    private static readonly HashSet<string> s_latinInKorean = BuildLatinInKorean();

    private static HashSet<string> BuildLatinInKorean()
    {
        var words = new HashSet<string>(StringComparer.Ordinal)
        {
            // The game's and the languages' names, the header's marks, units.
            "MilkBrawl", "MILK", "BRAWL", "English", "Lv", "EXP", "HP", "SP", "G", "MAX", "m", "x", "Esc",
            // The gamepad's buttons as they are printed on it.
            "RT", "LT", "LB", "RB", "Start",
            // Rule texts that stay in English: results, upgrade buttons and SP effects.
            "Game", "Clear", "Over", "Level", "Up", "Attack", "Gold", "h", "s",
        };
        var rank = new RankManager();
        for (int r = 0; r <= RankManager.MAX_RANK; r++) words.UnionWith(s_latinWord.Matches(rank.GetRankText(r)).Select(m => m.Value));
        foreach (var c in CharacterCatalog.All) words.UnionWith(s_latinWord.Matches(c.DisplayName).Select(m => m.Value));
        var ko = new StringTable(Language.Korean);
        foreach (var k in PhysicalControls.All) words.UnionWith(s_latinWord.Matches(SettingsMenu.ControlName(k, ko)).Select(m => m.Value));
        return words;
    }

    /// <summary>What on a screen is of the other script; empty when the text reads in one language.</summary>
    private static IEnumerable<string> Foreign(string text, Language language) => language == Language.English
        ? s_hangul.Matches(text).Select(m => m.Value).Where(w => !s_koreanInEnglish.Contains(w))
        : s_latinWord.Matches(text).Select(m => m.Value).Where(w => !s_latinInKorean.Contains(w));

    [Fact]
    public void Both_files_read_cleanly_and_name_the_same_texts()
    {
        var ko = StringTable.For(Language.Korean);
        var en = StringTable.For(Language.English);
        Assert.NotEmpty(ko);
        Assert.Equal(ko.Keys.Order(StringComparer.Ordinal), en.Keys.Order(StringComparer.Ordinal));
        foreach (var (language, texts) in new[] { (Language.Korean, ko), (Language.English, en) })
            foreach (var (key, text) in texts)
            {
                Assert.False(string.IsNullOrEmpty(text), $"{language} {key} is empty");
                // A pad's wording names its buttons between braces; what shows is their pictures.
                var shown = ButtonGlyphs.Fill(text);
                Assert.True(!Foreign(shown, language).Any(), $"{language} {key}: \"{text}\" has {string.Join(", ", Foreign(shown, language))}");
                Assert.DoesNotContain("{Pad", shown, StringComparison.Ordinal);
            }
    }

    [Fact]
    public void A_file_with_a_broken_line_or_a_name_given_twice_says_which()
    {
        var texts = StringTable.Parse("# note\na=one\n b=spaced name\nno equals\na=again\nc=x\\ny \\\\ z\nd= leading\r\n", out var problems);
        Assert.Equal(["line 3: not name=text", "line 4: not name=text", "line 5: \"a\" given twice"], problems);
        Assert.Equal("one", texts["a"]);
        Assert.Equal("x\ny \\ z", texts["c"]);
        Assert.Equal(" leading", texts["d"]);
    }

    [Fact]
    public void Korean_shows_the_games_own_words_exactly_and_English_translates_them()
    {
        var ko = new StringTable(Language.Korean);
        var en = new StringTable(Language.English);
        string[] tips = ["망겜이니까 기대하지마세요", "튜토리얼 따로 없으니까 훈련장가서 연습하세요", "최적화가 안되서 사양구리면 렉걸려요",
            "응~ 로딩중", "랭크가 높아질수록 더 강한 적이 나와요", "실제로 우유를 던지면 안되요"];
        for (int i = 0; i < LoadingPage.MAX_MSG; i++) Assert.Equal(tips[i], ko[LoadingPage.TipKey(i)]);
        Assert.Equal((ShopManager.InUse, ShopManager.Selectable), (ko[ShopManager.InUseKey], ko[ShopManager.SelectableKey]));
        Assert.Equal(("일시정지", " 킬", "분 ", "초"), (ko["pause.title"], ko["hud.kill_unit"], ko["hud.minute_unit"], ko["hud.second_unit"]));
        Assert.Equal(("In use", "Select", "Paused"), (en[ShopManager.InUseKey], en[ShopManager.SelectableKey], en["pause.title"]));

        Assert.Equal("[no.such.text]", en["no.such.text"]);
        Assert.Equal(["no.such.text"], en.Missing);
    }

    public static TheoryData<string, Language> ScenesInEachLanguage()
    {
        var data = new TheoryData<string, Language>();
        foreach (var scene in new[] { MainScene.Name, ShopScene.Name, GameScene.Name, MiniGameShopScene.Name, TrainingScene.Name, ShootingScene.Name, JumpingScene.Name })
            foreach (var language in MilkBrawl.Engine.Text.Languages.All)
                data.Add(scene, language);
        return data;
    }

    /// <summary>
    /// Every text of a scene — shown or waiting behind a tab, in a popup or on the pause and settings screens — after
    /// the loading screen, with the upgrade screen and the pause menu opened by a press as a player would.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesInEachLanguage))]
    public void Every_scene_reads_in_one_language_with_no_text_missing(string sceneName, Language language)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry(), seed: 3, language: language);
        var scene = host.Load(sceneName);
        host.RunSeconds(sceneName == MainScene.Name || sceneName.EndsWith("Shop", StringComparison.Ordinal) ? 0.1 : 6);
        var seen = new List<string>();
        void Look()
        {
            foreach (var l in scene.FindComponents<Label>(liveOnly: false)) seen.Add(l.text);
            foreach (var l in scene.FindComponents<WorldLabel>(liveOnly: false)) seen.Add(l.text);
            foreach (var t in scene.Controls().Texts) seen.Add(t.Text);
        }
        Look();
        if (scene.FindByName("UpgradeButton") is { } upgrade)
        {
            scene.Controls().Selected = upgrade;
            upgrade.Get<TapButton>()!.Click();
            host.Step();
            Look();
        }
        if (scene.FindComponent<UISettingController>() is { } pause)
        {
            pause.SettingButton();
            scene.FindByName(SettingsScreen.OpenButtonName)!.Get<TapButton>()!.Click();
            host.Step();
            Look();
        }

        var foreign = seen.Where(t => Foreign(t, language).Any()).Distinct().ToList();
        Assert.True(foreign.Count == 0, $"{sceneName} in {language} shows: {string.Join(" | ", foreign)}");
        Assert.Empty(host.Runtime.Texts.Missing);
        Assert.DoesNotContain(seen, t => t.StartsWith('[') && t.EndsWith(']'));
    }

    /// <summary>
    /// A replay reads in the language it is watched in, whatever it was recorded in; and the first start's language
    /// question asks in the language it suggests.
    /// </summary>
    [Theory]
    [InlineData(Language.English)]
    [InlineData(Language.Korean)]
    public void A_replay_and_the_first_start_question_read_in_the_language_shown(Language language)
    {
        var other = language == Language.English ? Language.Korean : Language.English;
        var recorded = Replays.ReplayHarness.Record(seed: 4, input: null, button: "BattleButton", language: other);
        var viewer = new ReplayViewer(recorded.Replay, GameScenes.CreateRegistry(), new MilkBrawl.Settings.GameSettings { Language = language });
        viewer.Update(8);
        var seen = viewer.Runtime.Scene!.FindComponents<Label>(liveOnly: false).Select(l => l.text).ToList();
        Assert.Contains(seen, t => t.Length > 0);
        var foreign = seen.Where(t => Foreign(t, language).Any()).Distinct().ToList();
        Assert.True(foreign.Count == 0, $"the replay in {language} shows: {string.Join(" | ", foreign)}");

        var asked = new HeadlessHost(GameScenes.CreateRegistry(), askLanguage: language);
        var main = asked.Load(MainScene.Name);
        asked.Step();
        var question = main.FindByName(MainScene.LanguagePopupName)!;
        var texts = question.GetAllInChildren<Label>().Select(l => l.text).ToList();
        Assert.True(texts.Count >= 4, string.Join(" | ", texts));
        Assert.DoesNotContain(texts, t => Foreign(t, language).Any());
    }
}
