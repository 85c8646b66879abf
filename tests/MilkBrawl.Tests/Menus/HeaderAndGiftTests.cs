/*
 * Checks what the status header shows for the stored level, experience, SP and gold, and what the
 * gift button does: open a store link, add 50 SP once and remember the claim. The tests open a
 * scene over a preference store, press buttons or call their handler, and read back labels, opened
 * links and logged lines. A second host over the same store stands for a restart. Tests that
 * depend on the store link's environment variable override it and restore it on leaving.
 */
using MilkBrawl.Menus;
using MilkBrawl.Profile;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Menus.MenuHarness;

namespace MilkBrawl.Tests.Menus;

[Covers("menus", "profile", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/platform", "engine/storage", "engine/ui")]
public class StatusHeaderTests
{
    private static (string Level, string Exp, float Fill, string Sp, string Gold) Header(Scene scene)
    {
        var h = scene.FindComponent<StateUIController>()!;
        return (h.level_text.text, h.exp_text.text, h.exp_image.FillAmount, h.sp_text.text, h.gold_text.text);
    }

    /// <summary>
    /// The fill is experience over what the level needs: 75 at level 2 gives 0.5, so the need there
    /// is 150. At level 100 a single point fills the bar and zero leaves it empty. The row of nulls
    /// stores nothing and so shows a new player's values, 1,000 G among them.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, "1", "0", 0f, "SP +0", "1,000 G")]
    [InlineData(0, 2, 75, 12, "2", "75", 0.5f, "SP +12", "0 G")]
    [InlineData(1000000, 100, 1, 0, "100", "1", 1f, "SP +0", "1,000,000 G")]
    [InlineData(999, 100, 0, 0, "100", "0", 0f, "SP +0", "999 G")]
    public void Header_shows_level_experience_sp_and_gold(int? gold, int? level, int? exp, int? sp,
        string levelText, string expText, float fill, string spText, string goldText)
    {
        var store = new MemoryPreferenceStore();
        // Null leaves the key out of the store, which is not the same as storing 0: that row shows
        // 0 G.
        if (gold is { } g) store.SetInt("Gold", g);
        if (level is { } l) store.SetInt("Level", l);
        if (exp is { } e) store.SetInt("Exp", e);
        if (sp is { } s) store.SetInt("SP", s);
        foreach (var sceneName in new[] { MainScene.Name, ShopScene.Name })
        {
            var scene = Open(Host(store), sceneName);
            var h = Header(scene);
            Assert.Equal((levelText, expText, spText, goldText), (h.Level, h.Exp, h.Sp, h.Gold));
            Assert.Equal(fill, h.Fill, 5);
        }
    }

    [Fact]
    public void Changes_made_by_the_scene_show_on_the_next_frame()
    {
        var host = Host();
        var scene = Open(host, ShopScene.Name);
        Db.gold = 2500;
        Db.sp = 7;
        Db.exp = 50;
        // The new values are due on the next frame, so one step must come before the read.
        // Experience 50 of the 100 that level 1 needs fills half the bar.
        host.Step();
        var h = Header(scene);
        Assert.Equal(("50", 0.5f, "SP +7", "2,500 G"), (h.Exp, h.Fill, h.Sp, h.Gold));
        Db.level = 3;   // 200 to leave level 3
        host.Step();
        Assert.Equal(("3", 0.25f), (Header(scene).Level, Header(scene).Fill));
    }
}

// It sets the store link's environment variable, which child processes started meanwhile would inherit.
[Collection(AloneCollection.Name)]
[Covers("menus", "profile", "scenes", "engine/controls", "engine/loop", "engine/objects", "engine/platform", "engine/storage", "engine/ui")]
public class GiftTests
{
    private sealed class NoHandlerPlatform : IPlatform
    {
        public int Asked;
        public bool OpenUrl(Uri url)
        {
            Asked++;
            return false;
        }
    }

    private sealed class StoreIdOverride : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the value from before
        /// the override.
        /// </summary>
        private readonly string? _old = Environment.GetEnvironmentVariable(StoreLink.EnvironmentVariable);
        public StoreIdOverride(string? value) => Environment.SetEnvironmentVariable(StoreLink.EnvironmentVariable, value);
        /// <summary>
        /// Setting null removes the variable, so one that was absent before is absent again.
        /// </summary>
        public void Dispose() => Environment.SetEnvironmentVariable(StoreLink.EnvironmentVariable, _old);
    }

    private static SceneObject GiftPopup(Scene scene) => scene.FindComponent<UIButtonController>()!.gift_popup;

    [Fact]
    public void Gift_opens_the_store_page_grants_50_sp_once_also_after_a_restart()
    {
        // Clears the variable, so a value on the machine running the tests cannot replace the
        // default package in the expected link.
        using var env = new StoreIdOverride(null);
        // Starting from 4 tells adding from setting: the gift must give 54, not 50.
        var store = Store(("SP", 4));
        var host = Host(store);
        var scene = Open(host, MainScene.Name);
        Assert.Equal("+50 SP", scene.FindByName("GiftButton")!.FindChild("Subline")!.Get<Label>()!.text);
        Assert.Equal(scene.FindComponent<GiftButtonLabel>()!.unclaimed_color, scene.FindComponent<GiftButtonLabel>()!.look.Color);

        Click(host, "GiftButton");
        Assert.True(GiftPopup(scene).ActiveSelf);
        Click(host, "GiftConfirm");
        Assert.Equal(["market://details?id=" + StoreLink.DefaultPackageId], host.Platform.OpenedUrls);
        Assert.False(GiftPopup(scene).ActiveSelf);
        Assert.Equal((54, 1), (Db.sp, Db.review_gift));
        Assert.Equal((54, 1), (store.GetInt("SP"), store.GetInt("review_gift")));
        host.Step();
        Assert.Equal("SP +54", Text(scene, "SP"));
        Assert.Equal(host.Runtime.Texts["main.gift.claimed"], scene.FindByName("GiftButton")!.FindChild("Subline")!.Get<Label>()!.text);
        var gift = scene.FindComponent<GiftButtonLabel>()!;
        Assert.Equal(gift.claimed_color, gift.look.Color);

        // Claimed: the popup no longer opens, in this visit or after restarting the game.
        Click(host, "GiftButton");
        Assert.False(GiftPopup(scene).ActiveSelf);
        // A fresh host over the same store keeps only what was saved, as a restart would.
        var restarted = Host(store);
        scene = Open(restarted, MainScene.Name);
        // The button says so from the first frame, in the claimed colour.
        gift = scene.FindComponent<GiftButtonLabel>()!;
        Assert.Equal((restarted.Runtime.Texts["main.gift.claimed"], gift.claimed_color), (gift.caption.text, gift.look.Color));
        Assert.NotEqual(gift.claimed_color, gift.unclaimed_color);
        Click(restarted, "GiftButton");
        Assert.False(GiftPopup(scene).ActiveSelf);

        // Even reached some other way, the gift is not paid twice, and its popup goes.
        GiftPopup(scene).SetActive(true);
        // Calls the handler directly, since a click on the claimed button no longer leads there.
        scene.FindComponent<UIButtonController>()!.GiftButton();
        Assert.Equal(54, Db.sp);
        Assert.False(GiftPopup(scene).ActiveSelf);
        Assert.Empty(restarted.Platform.OpenedUrls);
    }

    [Fact]
    public void Later_closes_the_gift_popup_without_a_reward()
    {
        var host = Host();
        var scene = Open(host, MainScene.Name);
        Click(host, "GiftButton");
        Click(host, "GiftLater");
        Assert.False(GiftPopup(scene).ActiveSelf);
        Assert.Equal((0, 0), (Db.sp, Db.review_gift));
        Assert.Empty(host.Platform.OpenedUrls);
    }

    [Fact]
    public void Without_a_handler_for_the_link_one_line_is_logged_and_the_gift_still_paid()
    {
        using var env = new StoreIdOverride(null);
        var platform = new NoHandlerPlatform();
        var script = new ScriptedInput();
        var runtime = new Runtime(new RuntimeOptions { Scenes = Registry(), Platform = platform, Input = script });
        var scene = runtime.LoadSceneNow(MainScene.Name);
        runtime.Step(1 / 60.0);
        GiftPopup(scene).SetActive(true);
        // Capturing only from here keeps lines logged while loading out of the exact comparison
        // below.
        using var log = DevLog.StartCapture();

        scene.FindComponent<UIButtonController>()!.GiftButton();
        Assert.Equal(1, platform.Asked);
        Assert.Equal(["no program could open the link market://details?id=" + StoreLink.DefaultPackageId], log.Lines);
        // The reward does not hang on the link: with nothing stored, SP goes from 0 to 50 and the
        // claim is recorded.
        Assert.Equal((50, 1), (PrefsDatabase.instance.sp, PrefsDatabase.instance.review_gift));
        Assert.False(GiftPopup(scene).ActiveSelf);
    }

    /// <summary>
    /// The first id is used as it stands; each of the others has a character outside a–z, A–Z, 0–9,
    /// dot and underscore. Let through, com.example&amp;id=other would put a second id into the
    /// link.
    /// </summary>
    [Theory]
    [InlineData("com.example.milk_brawl2", "market://details?id=com.example.milk_brawl2")]
    [InlineData("com.example&id=other", null)]
    [InlineData("com.example/../x", null)]
    [InlineData("com.example milk", null)]
    [InlineData("com.예시", null)]
    public void Store_identifier_from_the_environment_is_checked_before_use(string id, string? link)
    {
        using var env = new StoreIdOverride(id);
        var host = Host();
        var scene = Open(host, MainScene.Name);
        Click(host, "GiftButton");
        using var log = DevLog.StartCapture();
        Click(host, "GiftConfirm");

        if (link != null)
        {
            Assert.Equal([link], host.Platform.OpenedUrls);
            Assert.Empty(log.Lines);
        }
        else
        {
            Assert.Empty(host.Platform.OpenedUrls);
            Assert.Single(log.Lines);
            // The line names the variable to correct but must not repeat the rejected text.
            Assert.Contains(StoreLink.EnvironmentVariable, log.Lines[0]);
            Assert.DoesNotContain(id, log.Lines[0]);
        }
        // Paid in both cases, as an unusable id only costs the visit to the store page.
        Assert.Equal(50, Db.sp);
    }

    /// <summary>
    /// The row with a trailing newline matters because a .NET pattern ending in $ would accept it.
    /// </summary>
    [Theory]
    [InlineData("com.milkbrawl.game", true)]
    [InlineData("A_b.9", true)]
    [InlineData("z.Z_0", true)]    // the ends of each range
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("com.x\n", false)]
    [InlineData("com.x;rm", false)]
    [InlineData("com.x?y=z", false)]
    public void Store_identifier_is_letters_digits_dots_and_underscores(string? id, bool valid)
    {
        Assert.Equal(valid, StoreLink.IsValidPackageId(id));
        // StoreLink.For must throw for exactly the ids that IsValidPackageId refuses, so the two
        // cannot drift apart.
        Assert.Equal(valid, Record.Exception(() => StoreLink.For(id!)) == null);
        // The longest id allowed is 150 characters; 151 valid letters are refused for length
        // alone.
        Assert.False(StoreLink.IsValidPackageId(new string('a', 151)));
        Assert.True(StoreLink.IsValidPackageId(new string('a', 150)));
    }

    [Fact]
    public void An_invalid_gift_button_setting_is_named_as_the_setting_in_the_log()
    {
        using var env = new StoreIdOverride("");
        using var log = DevLog.StartCapture();
        Assert.Null(StoreLink.ResolvePackageId("org.milk test"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("the gift button's setting", line);
        // Naming the variable here would send the reader to the wrong place, as the bad id came
        // from the button's setting.
        Assert.DoesNotContain(StoreLink.EnvironmentVariable, line);
    }

    [Fact]
    public void Gift_button_setting_is_used_when_the_environment_says_nothing()
    {
        using var env = new StoreIdOverride("");
        var host = Host();
        var scene = Open(host, MainScene.Name);
        // Set after the scene has loaded, so it takes effect only if the controller reads the
        // field later, not on loading.
        scene.FindComponent<UIButtonController>()!.store_package_id = "org.milk.test";
        Click(host, "GiftButton");
        Click(host, "GiftConfirm");
        Assert.Equal(["market://details?id=org.milk.test"], host.Platform.OpenedUrls);
    }
}
