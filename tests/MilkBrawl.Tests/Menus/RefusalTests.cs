/*
 * Presses shop buttons that must be refused and checks the answer: a note with the reason, a shake
 * that ends where it began, a log line and an unchanged balance. Cases lists the refusals, Pressed
 * finds the button of each, and the theory records position and balance before the click so it can
 * compare them afterwards. The other tests call the note directly with a fixed frame length to
 * check its timing, and compare the upgrade buttons of owned and unowned characters.
 */
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Scenes.Ui;
using MilkBrawl.Tests.Support;
using static MilkBrawl.Tests.Menus.MenuHarness;

namespace MilkBrawl.Tests.Menus;

/// <summary>Refused presses in the real shop say why under the button, shake it, and keep their log lines.</summary>
[Covers("menus", "scenes", "engine/controls", "engine/loop", "engine/maths", "engine/objects", "engine/storage", "engine/ui")]
public class RefusalTests
{
    /// <summary>
    /// Without a popup the whole scene is searched by name and tag. With one, only that popup's
    /// subtree is searched and the tag is ignored, because both reset popups have a button named
    /// ConfirmButton. A popup name other than "sp" or "record" means the upgrade popup.
    /// </summary>
    private static SceneObject Pressed(Scene scene, string name, string? tag, string? popup)
    {
        if (popup == null) return Find(scene, name, tag);
        var info = scene.FindComponent<ShopItemInfo>()!;
        var root = popup == "sp" ? info.reset_popup[0] : popup == "record" ? info.reset_popup[1] : info.info_popup;
        return root.FindInSubtree(name)!;
    }

    /// <summary>
    /// The first column holds clicks separated by semicolons, each a name with an optional tag
    /// after a colon. "UpgradeButton:Character02" clicks that character's upgrade button. A null
    /// log line means the log is not checked.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string, string?> Cases => new()
    {
        // what opens first, the button, its tag, the popup it sits in, the reason, the log line
        { "", "BuyButton", MenuNames.CharacterTag(3), null, FeelTexts.NotEnoughGold, ShopManager.NoMoneyLog },
        { "UpgradeButton:Character02", "LevelUpButton", null, "upgrade", FeelTexts.BuyFirst, ShopItemInfo.NotOwnedLog },
        { "UpgradeButton:Character01", "LevelUpButton", null, "upgrade", FeelTexts.NotEnoughGold, ShopItemInfo.NoGoldLog },
        { MenuNames.Category02, "SpButton1", MenuNames.SpUpgradeTag(1), null, FeelTexts.NotEnoughSp, ShopItemInfo.NoSpLog },
        { MenuNames.Category02 + ";SpResetButton", "ConfirmButton", null, "sp", FeelTexts.NotEnoughGold, null },
        { MenuNames.Category02 + ";RecordResetButton", "ConfirmButton", null, "record", FeelTexts.NotEnoughGold, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_refused_press_shakes_the_button_and_says_why_under_it_for_two_seconds(string first, string name, string? tag,
        string? popup, string reason, string? logLine)
    {
        var store = Store(("Gold", 10), ("SP", 0));
        var host = Host(store);
        var scene = Open(host, ShopScene.Name);
        // Dropping empty entries lets an empty first column mean that nothing is clicked
        // beforehand.
        foreach (var step in first.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(':');
            Click(host, parts[0], parts.Length > 1 ? parts[1] : null);
        }
        var button = Pressed(scene, name, tag, popup);
        var note = button.Get<RefusalNote>()!;
        Assert.False(note.Showing);
        var rest = button.Get<ScreenRect>()!.Position;
        int gold = Db.gold, sp = Db.sp;

        // Capture starts after the opening clicks, so the expected line can only come from the
        // refused press or what follows it.
        using var log = DevLog.StartCapture();
        Click(host, button);
        Assert.True(note.Showing);
        Assert.Equal(host.Runtime.Texts[reason], note.note.text);
        if (logLine != null) Assert.Contains(logLine, log.Lines);
        Assert.Equal((gold, sp), (Db.gold, Db.sp));

        // It swings to the side and settles where it was.
        float widest = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            widest = MathF.Max(widest, MathF.Abs(button.Get<ScreenRect>()!.Position.X - rest.X));
        }
        Assert.True(widest > 4f, $"swung {widest}");
        Assert.Equal(rest, button.Get<ScreenRect>()!.Position);

        // The note sits under the button (over it at the foot of a reset popup), inside the popup's card, and goes
        // after 2 s.
        var area = button.Get<ScreenRect>()!.ScreenArea;
        var noteArea = note.shown!.Get<ScreenRect>()!.ScreenArea;
        // Y grows upwards here, so Y plus Height is the top edge. One unit of overlap is tolerated
        // between note and button, but none is allowed past the card's edges.
        if (popup is "sp" or "record")
        {
            Assert.True(noteArea.Y >= area.Y + area.Height - 1f, $"note {noteArea} over {area}");
            var card = button.Parent!.Get<ScreenRect>()!.ScreenArea;
            Assert.True(noteArea.Y >= card.Y && noteArea.Y + noteArea.Height <= card.Y + card.Height
                && noteArea.X >= card.X && noteArea.X + noteArea.Width <= card.X + card.Width, $"note {noteArea} in the card {card}");
        }
        else Assert.True(noteArea.Y + noteArea.Height <= area.Y + 1f, $"note {noteArea} under {area}");
        // The 30 steps above took about half a second. Adding 2 - 0.6 = 1.4 s brings the note to
        // about 1.9 s, still showing, and 0.2 s more takes it past its two seconds.
        host.RunSeconds(RefusalNote.SHOW_SECONDS - 0.6);
        Assert.True(note.Showing);
        host.RunSeconds(0.2);
        Assert.False(note.Showing);
        Assert.Equal(0, host.Runtime.Faults.Count);
    }

    [Fact]
    public void The_shake_swings_right_first_dies_away_in_0_35_s_and_a_second_refusal_keeps_the_note_2_s_more()
    {
        var host = Host(Store(("Gold", 10)));
        var scene = Open(host, ShopScene.Name);
        var button = Pressed(scene, "BuyButton", MenuNames.CharacterTag(3), null);
        var note = button.Get<RefusalNote>()!;
        var rest = button.Get<ScreenRect>()!.Position;
        // Fixes the frame length so that the two steps below sample the swing at exactly 0.02 s
        // and 0.04 s.
        host.FrameDuration = 0.02;
        note.Show(FeelTexts.NotEnoughGold);
        // Drawn over its neighbours: the button and its card come last.
        Assert.Same(button, button.Parent!.Children[^1]);
        Assert.Same(button.Parent, button.Parent.Parent!.Children[^1]);

        // 14 px x sin(55 t), shrinking to nothing over 0.35 s: 11.76 px right after 0.02 s, 10.03 after 0.04 s.
        var seen = new List<float>();
        for (int i = 0; i < 2; i++)
        {
            host.Step();
            seen.Add(button.Get<ScreenRect>()!.Position.X - rest.X);
        }
        // The shrinking is linear: 14 x sin(1.1) x (1 - 0.02 / 0.35) is 14 x 0.891 x 0.943, or
        // 11.76.
        Assert.Equal(11.76f, seen[0], 0.02f);
        Assert.Equal(10.03f, seen[1], 0.02f);
        // 0.04 + 0.32 = 0.36 s, just past the end of the shake.
        host.RunSeconds(0.32);
        Assert.Equal(rest, button.Get<ScreenRect>()!.Position);

        host.RunSeconds(1.1);
        // Shown again about 1.46 s in. After 1.9 s more the first note's time is long over, so a
        // note still showing proves that the count restarted.
        note.Show(FeelTexts.NotEnoughGold);
        host.RunSeconds(1.9);
        Assert.True(note.Showing, "the second refusal's two seconds are not up");
        host.RunSeconds(0.2);
        Assert.False(note.Showing);
    }

    [Fact]
    public void The_upgrade_buttons_of_a_character_not_owned_look_disabled()
    {
        // With gold to spare, a disabled look can only come from ownership. The stored entry makes
        // the third character owned and leaves the second one not owned.
        var host = Host(Store(("Gold", 100000), ("Character03", 1)));
        var scene = Open(host, ShopScene.Name);
        host.Step();
        Color Card(int i) => Find(scene, "UpgradeButton", CharacterCatalog.All[i].Key).Get<Panel>()!.Color;
        Assert.NotEqual(UpgradeButtonLook.Disabled, Card(0));
        Assert.Equal(UpgradeButtonLook.Disabled, Card(1));
        Assert.NotEqual(UpgradeButtonLook.Disabled, Card(2));

        Click(host, "UpgradeButton", CharacterCatalog.All[1].Key);
        host.Step();
        Assert.Equal(UpgradeButtonLook.Disabled, Find(scene, "LevelUpButton").Get<Panel>()!.Color);
        Click(host, "CloseButton");
        Click(host, "UpgradeButton", CharacterCatalog.All[2].Key);
        host.Step();
        Assert.NotEqual(UpgradeButtonLook.Disabled, Find(scene, "LevelUpButton").Get<Panel>()!.Color);
    }
}
