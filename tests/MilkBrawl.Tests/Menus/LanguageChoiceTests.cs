/*
 * Checks how the game settles on a language at its first start, without a window. One test maps
 * locale strings to a language; the others open the main menu on a headless host through
 * MenuHarness. A host built with a suggested language shows the popup, and a click on either
 * choice puts the answer in force, marks it as chosen and ends the question for later loads.
 */
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Menus;

/// <summary>The first start asks for the language, its focus on the system's; the answer is in force and kept.</summary>
[Covers("menus", "scenes", "settings", "engine/loop", "engine/text", "engine/ui")]
public sealed class LanguageChoiceTests
{
    /// <summary>
    /// Case, territory and encoding do not matter: "KO-kr" and "ko_KR.UTF-8" both give Korean.
    /// Null, empty and other locales fall through to English.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", Language.Korean)]
    [InlineData("ko", Language.Korean)]
    [InlineData("KO-kr", Language.Korean)]
    [InlineData("en_US.UTF-8", Language.English)]
    [InlineData("de_DE", Language.English)]
    [InlineData("", Language.English)]
    [InlineData(null, Language.English)]
    public void The_system_locale_suggests_Korean_for_Korean_and_English_otherwise(string? locale, Language expected) =>
        Assert.Equal(expected, MilkBrawl.Engine.Text.Languages.FromLocale(locale));

    /// <summary>
    /// Each row answers with the language that was not suggested, so the checks after the click
    /// cannot pass merely because the suggestion stayed in force.
    /// </summary>
    [Theory]
    [InlineData(Language.Korean, "KoreanChoice", "EnglishChoice", Language.English)]
    [InlineData(Language.English, "EnglishChoice", "KoreanChoice", Language.Korean)]
    public void The_question_opens_over_the_main_menu_focused_on_the_system_s_language_and_the_answer_is_kept(
        Language suggested, string focused, string other, Language answered)
    {
        var host = new HeadlessHost(MenuHarness.Registry(), prefs: new MemoryPreferenceStore(), askLanguage: suggested);
        var scene = MenuHarness.Open(host, MainScene.Name);
        Assert.True(MenuHarness.Find(scene, MainScene.LanguagePopupName).ActiveInHierarchy);
        // It asks in the language it suggests, and Enter would take that one.
        Assert.Equal(suggested, host.Runtime.Language);
        // The suggestion is already the running language here, yet it does not count as chosen
        // until a button is pressed.
        Assert.False(host.Runtime.Settings.LanguageChosen);
        Assert.Equal(focused, scene.System<MenuFocus>().Focused?.Name);

        MenuHarness.Click(host, other);
        Assert.Equal(answered, host.Runtime.Language);
        Assert.Equal((answered, true), (host.Runtime.Settings.Language, host.Runtime.Settings.LanguageChosen));
        Assert.Contains($"language={answered.Code()}\n", host.Runtime.Settings.Format());
        Assert.Null(scene.FindByName(MainScene.LanguagePopupName));
        // The runtime outlives the scene, so a question still pending on it would meet the next
        // load.
        Assert.Null(host.Runtime.AskLanguage);

        // The main menu loaded again (back from the shop, say) does not ask again.
        var again = MenuHarness.Open(host, MainScene.Name);
        Assert.Null(again.FindByName(MainScene.LanguagePopupName));
    }

    [Fact]
    public void A_run_that_is_not_asked_shows_no_question()
    {
        var host = MenuHarness.Host();
        var scene = MenuHarness.Open(host, MainScene.Name);
        Assert.Null(scene.FindByName(MainScene.LanguagePopupName));
    }
}
