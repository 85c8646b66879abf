/*
 * Checks the shop's character pictures by comparing pixels from the real window with positions
 * from a headless layout. Shop loads the same scene without a window to learn where cards, names
 * and portraits lie, and DesktopProcess then runs the game and saves a screenshot. Count and
 * Changed look only inside those areas, so the tests hold only while the window is W by H, the
 * size given to the headless host. One test compares two moments to see the models turn; the other
 * clicks an upgrade button and examines the popup.
 */
using System.Numerics;
using MilkBrawl.Menus;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;
using Xunit.Abstractions;

namespace MilkBrawl.Tests.Presentation;

/// <summary>The shop's character previews as the real window draws them: each character's model, turning, where the layout puts its picture.</summary>
[Collection(AloneCollection.Name)]
[Trait(Runs.Trait, Runs.ChildProcesses)]
public sealed class ShopPreviewWindowTests : IDisposable
{
    private const int W = 1280, H = 720;
    private readonly ITestOutputHelper _output;
    private readonly TempFolder _dir = new("milkbrawl-previews");

    public ShopPreviewWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _dir.Dispose();

    private static HeadlessHost Shop()
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry());
        // Set before the scene loads and steps, so that the areas read later are laid out for the
        // window's size.
        host.Runtime.Input.ScreenSize = new Vector2(W, H);
        host.Load(ShopScene.Name);
        host.Step();
        return host;
    }

    private static Area AreaOf(SceneObject root, string path)
    {
        var o = root;
        // Each name is sought anywhere below the object found before it, so a path may skip
        // levels. A missing name ends in a null reference, which fails the test.
        foreach (var name in path.Split('/')) o = o.FindInSubtree(name)!;
        return o.Get<ScreenRect>()!.ScreenArea;
    }

    private string Shot(string name, int frames)
    {
        var shot = Path.Combine(_dir, name + ".png");
        // Each shot gets a data folder of its own, so nothing one run saves can alter the next.
        var run = DesktopProcess.Run(["--scene", ShopScene.Name, "--data-dir", Path.Combine(_dir, name), "--screenshot", shot, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        return shot;
    }

    /// <summary>Pixels of the middle of an area (screen pixels, origin bottom-left) that pass a test.</summary>
    private static int Count(PngImage png, Area a, float share, Func<(byte R, byte G, byte B), bool> pass)
    {
        int n = 0;
        // The share applies to each side, not to the surface: with 0.7, an area 200 wide loses 30
        // at either edge and 140 remain, about half the pixels in all.
        float mx = a.Width * (1 - share) / 2, my = a.Height * (1 - share) / 2;
        for (int x = (int)(a.X + mx); x < (int)(a.X + a.Width - mx); x++)
            for (int y = (int)(a.Y + my); y < (int)(a.Y + a.Height - my); y++)
            {
                var (r, g, b, _) = png.AtScreen(x, y);
                if (pass((r, g, b))) n++;
            }
        return n;
    }

    /// <summary>
    /// Count with a test that always passes gives the area's size in pixels, so an empty area
    /// returns 0 at once. Otherwise a pixel has changed when its colour channels differ by more
    /// than 40 in sum, which lets slight shading noise through.
    /// </summary>
    private static int Changed(PngImage a, PngImage b, Area area) => Count(a, area, 1f, _ => true) == 0 ? 0 :
        Enumerable.Range((int)area.X, (int)area.Width).Sum(x => Enumerable.Range((int)area.Y, (int)area.Height)
            .Count(y => Diff(a.AtScreen(x, y), b.AtScreen(x, y)) > 40));

    private static int Diff((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B, byte A) q) =>
        Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);

    /// <summary>
    /// The sum of the three channels is below 240, an average under 80 each.
    /// </summary>
    private static bool Dark((byte R, byte G, byte B) p) => p.R + p.G + p.B < 240;

    [WindowFact]
    public void Every_shop_card_shows_its_character_turning_where_its_picture_is_laid_out()
    {
        DesktopProcess.RequireWindow();
        var shop = Shop().Scene;
        var page = shop.Roots.Select(r => r.FindInSubtree("CharacterPage")).First(p => p != null)!;
        var early = PngImage.Load(Shot("early", 20));
        // Ninety frames after the early shot, which is 1.5 s at 60 frames a second.
        var late = PngImage.Load(Shot("late", 110));
        foreach (var def in CharacterCatalog.All)
        {
            var face = AreaOf(page, $"Card{def.Key}/Face");
            var name = AreaOf(page, $"Card{def.Key}/Name");
            // The name serves as the control: it lies on the same card but must not change at all,
            // so a shifting page cannot pass for a turning model.
            int turned = Changed(early, late, face), still = Changed(early, late, name);
            // Eyes and shoes: the model's darkest parts, which a disc of the body's colour would not have (Cocoa King's body is dark itself).
            int dark = Count(late, face, 0.7f, Dark);
            _output.WriteLine($"{def.Key}: {turned} pixels turned, {still} of the name changed, {dark} dark in the middle");
            Assert.True(turned > face.Width * face.Height * 0.03f, $"{def.Key}: only {turned} pixels of the picture changed in 1.5 s");
            Assert.Equal(0, still);
            Assert.True(dark > 30, $"{def.Key}: {dark} dark pixels");
        }
    }

    [WindowFact(Needs.Input)]
    public void The_upgrade_screen_shows_the_chosen_character_where_its_portrait_is_laid_out()
    {
        DesktopProcess.RequireWindow(needsInputDriver: true);
        var host = Shop();
        var info = host.Scene.FindComponent<ShopItemInfo>()!;
        var page = host.Scene.Roots.Select(r => r.FindInSubtree("CharacterPage")).First(p => p != null)!;
        var button = AreaOf(page, "CardCharacter01/UpgradeButton");
        // The popup is opened directly here, and needs a step before its areas can be read; the
        // real window gets there by the click below.
        info.info_popup.SetActive(true);
        host.Step();
        var portrait = AreaOf(info.info_popup, "Portrait");
        // The page under the popup's dimming: the names of the cards the popup's card leaves clear still show.
        var card = AreaOf(info.info_popup, "Card");
        // Keeps names lying wholly left or right of the popup's card. With a card from 400 to 880,
        // a name ending at 390 stays and one ending at 410 is dropped.
        var clear = CharacterCatalog.All.Select(d => (d.Key, Area: AreaOf(page, $"Card{d.Key}/Name")))
            .Where(n => n.Area.X + n.Area.Width < card.X || n.Area.X > card.X + card.Width).ToList();
        // Without this, an empty list would let the closing loop pass with nothing checked.
        Assert.NotEmpty(clear);

        var shot = Path.Combine(_dir, "upgrade.png");
        // Layout heights count from the bottom and the pointer's from the top, hence H minus y:
        // 200 becomes 520. The first sleep gives the window time to appear, and the click must
        // land well before frame 240, when the picture is taken.
        var drive = $"""
            sleep 1.2
            move {(int)button.Center.X} {H - (int)button.Center.Y}; sleep 0.2
            xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
            """;
        var run = DesktopProcess.RunWithInput(["--scene", ShopScene.Name, "--data-dir", Path.Combine(_dir, "upgrade"), "--screenshot", shot, "--frames", "240"], drive);
        _output.WriteLine(run.ToString());
        Assert.Equal(0, run.ExitCode);
        var png = PngImage.Load(shot);
        // Milky: pale, with blue arms and a blue drop on the head, dark eyes and shoes.
        int blue = Count(png, portrait, 0.8f, p => p.B > p.R + 50 && p.B > 120);
        int dark = Count(png, portrait, 0.8f, Dark);
        _output.WriteLine($"portrait: {blue} blue pixels, {dark} dark");
        Assert.True(blue > 300, $"{blue} blue pixels in the portrait");
        Assert.True(dark > 100, $"{dark} dark pixels in the portrait");
        foreach (var (key, area) in clear)
        {
            int letters = Count(png, area, 0.9f, Dark);
            _output.WriteLine($"{key}'s name beside the popup: {letters} dark pixels");
            Assert.True(letters > 40, $"{key}'s name beside the popup: {letters} dark pixels");
        }
    }
}
