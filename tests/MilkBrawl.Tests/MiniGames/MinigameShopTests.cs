/*
 * Tests the shop where gold buys entry to a mini-game, mostly on the real shop scene with a
 * preference store in memory. Shop puts the gold in the store, loads the scene and steps once;
 * tests then click a button found by its tag and look at the scene, the stored gold and the
 * labels. A press that can pay takes the price, saves and opens the game, while one that cannot
 * leaves the gold alone and shows a note beside that button for two seconds.
 */
using MilkBrawl.MiniGames;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

[Covers("minigames", "player", "profile", "scenes", "engine/loop", "engine/maths", "engine/objects", "engine/storage", "engine/ui")]
public class MinigameShopTests
{
    private static HeadlessHost Shop(int gold, out MemoryPreferenceStore store)
    {
        store = new MemoryPreferenceStore();
        // The gold must be in the store before the load, because the scene's profile takes its
        // amount from there.
        store.SetInt(PrefKeys.Gold, gold);
        var registry = new SceneRegistry()
            .Register(MiniGameShopScene.Name, MiniGameShopScene.Build)
            .WithEmpty(SceneNames.Training, SceneNames.Shooting, SceneNames.Jumping);
        var host = new HeadlessHost(registry, prefs: store);
        host.Load(MiniGameShopScene.Name);
        // One frame lets the manager write its prices and hide its notes before a test reads them.
        host.Step();
        return host;
    }

    /// <summary>
    /// Buttons are found by the same tag table the manager goes by, so an index means the same game
    /// in both.
    /// </summary>
    private static SceneObject Button(HeadlessHost host, int index) =>
        host.Scene.FindByTag(MinigameManager.ButtonTags[index])!;

    private static MinigameManager Manager(HeadlessHost host) => host.Scene.FindComponent<MinigameManager>()!;

    [Fact]
    public void Prices_show_in_plain_digits_without_separators()
    {
        var host = Shop(5000, out _);
        var m = Manager(host);
        Assert.Equal(new[] { "300 G", "1000 G", "1500 G" }, m.minigame_text.Select(l => l.text));
        Assert.All(m.short_gold_text, l => Assert.False(l.Object.ActiveSelf));
    }

    [Theory]
    [InlineData(new[] { 1500, 12000, 999999 }, new[] { "1500 G", "12000 G", "999999 G" })]
    [InlineData(new[] { 0, 7, 1000 }, new[] { "0 G", "7 G", "1000 G" })]
    public void Scene_set_prices_of_any_size_show_without_separators(int[] prices, string[] shown)
    {
        var registry = new SceneRegistry().Register("shop", s =>
        {
            var ui = s.CreateOverlay("Canvas");
            s.Create("Profile").Add(new PrefsDatabase());
            // The prices are set while the manager is created and the labels are filled in before
            // the first frame, which is when the texts are written.
            var m = ui.Add(new MinigameManager { minigame_price = prices });
            for (int i = 0; i < MinigameManager.MAX_GAME; i++)
            {
                m.minigame_text[i] = s.CreateLabel("Price" + i, ui, new ScreenRect(), "", 30, Color.White);
                m.short_gold_text[i] = s.CreateLabel("Short" + i, ui, new ScreenRect(), "", 30, Color.White);
            }
        });
        var host = new HeadlessHost(registry);
        host.Load("shop");
        host.Step();
        Assert.Equal(shown, Manager(host).minigame_text.Select(l => l.text));
    }

    [Theory]
    [InlineData(0, 300, "Training")]
    [InlineData(1, 1000, "Shooting")]
    [InlineData(2, 1500, "Jumping")]
    public void Exactly_the_price_in_gold_pays_it_all_saves_and_opens_the_game(int index, int gold, string scene)
    {
        var host = Shop(gold, out var store);
        // Gold equal to the price is enough, and nothing is left over: 1500 - 1500 = 0.
        host.Click(Button(host, index));
        Assert.Equal(scene, host.Scene.Name);
        Assert.Equal(0, store.GetInt(PrefKeys.Gold));
    }

    [Fact]
    public void A_press_pays_only_its_own_price_and_the_labels_stay()
    {
        var host = Shop(5000, out var store);
        // Held from before the click, since the click replaces the scene and the manager could not
        // be found afterwards.
        var labels = Manager(host).minigame_text;
        host.Click(Button(host, 1));
        Assert.Equal(SceneNames.Shooting, host.Scene.Name);
        Assert.Equal(4000, store.GetInt(PrefKeys.Gold));
        Assert.Equal(new[] { "300 G", "1000 G", "1500 G" }, labels.Select(l => l.text));
    }

    [Fact]
    public void Short_gold_keeps_the_gold_and_the_shop_and_says_so_by_the_button()
    {
        // One gold less than the 1500 that the third game costs.
        var host = Shop(1499, out var store);
        // The stored profile differs from what the scene holds until the press saves it.
        store.SetInt(PrefKeys.Exp, 77);
        host.Click(Button(host, 2));

        Assert.Equal(MiniGameShopScene.Name, host.Scene.Name);
        Assert.Null(host.Runtime.PendingScene);
        Assert.Equal(1499, PrefsDatabase.instance.gold);
        Assert.Equal(1499, store.GetInt(PrefKeys.Gold));
        // The profile in memory still has 0 experience, so finding 0 where 77 was written shows
        // that a refused press saves too.
        Assert.Equal(0, store.GetInt(PrefKeys.Exp));

        var notes = Manager(host).short_gold_text;
        Assert.True(notes[2].Object.ActiveInHierarchy);
        Assert.Equal(host.Runtime.Texts[MinigameManager.ShortGoldKey], notes[2].text);
        Assert.False(notes[0].Object.ActiveSelf);
        Assert.False(notes[1].Object.ActiveSelf);

        host.RunSeconds(MinigameManager.SHORT_GOLD_SECONDS + 0.1);
        Assert.False(notes[2].Object.ActiveSelf);

        // The cheaper game still opens.
        host.Click(Button(host, 0));
        Assert.Equal(SceneNames.Training, host.Scene.Name);
        // The refused press took nothing: 1499 - 300 = 1199.
        Assert.Equal(1199, store.GetInt(PrefKeys.Gold));
    }

    [Fact]
    public void Only_the_last_game_short_of_gold_says_so_for_two_seconds_from_its_press()
    {
        var host = Shop(10, out _);
        var notes = Manager(host).short_gold_text;
        host.Click(Button(host, 2));
        host.RunSeconds(1);
        // The second refusal moves the note: the one shown by the first press is hidden at once,
        // not when its own time runs out.
        host.Click(Button(host, 1));
        Assert.True(notes[1].Object.ActiveSelf);
        Assert.False(notes[2].Object.ActiveSelf);
        Assert.Equal(host.Runtime.Texts[MinigameManager.ShortGoldKey], notes[1].text);
        // Two seconds from the second press, not from the first.
        host.RunSeconds(MinigameManager.SHORT_GOLD_SECONDS - 0.3);
        Assert.True(notes[1].Object.ActiveSelf);
        host.RunSeconds(0.5);
        Assert.False(notes[1].Object.ActiveSelf);
    }

    [Fact]
    public void A_press_with_nothing_selected_or_an_unknown_tag_does_nothing()
    {
        var host = Shop(5000, out var store);
        var m = Manager(host);
        // Called directly, with no click to select a button first. OnClick works from the selected
        // object's tag, so it has to cope with no selection, and then with a tag outside its
        // table.
        m.OnClick();
        host.Scene.Controls().Selected = host.Scene.Create("Stranger");
        host.Scene.Controls().Selected!.Tag = "Character04";
        m.OnClick();
        host.Step();
        Assert.Equal(MiniGameShopScene.Name, host.Scene.Name);
        Assert.Equal(5000, PrefsDatabase.instance.gold);
        Assert.All(m.short_gold_text, l => Assert.False(l.Object.ActiveSelf));
    }
}
