using System.Globalization;
using System.Numerics;

namespace MilkBrawl.DevTools;

/// <summary>
/// A development scene for the on-screen controls: Korean and English labels, filled bars (across, up and
/// round), a fader, a button with a click counter, a draggable knob, and a level label and hit-point bar
/// over an object in the world. The window smoke test photographs it.
/// </summary>
public static class UiTestScene
{
    public const string Name = "UiTest";

    public static readonly Color HpFillColor = new(0.1f, 0.85f, 0.25f);
    public static readonly Color HpBackColor = new(0.1f, 0.1f, 0.15f);

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, 2.2f, -6);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 0));
        cam.Add(new Camera { Background = Color.FromRgb(0x9FD3F0) });

        var floor = scene.Create("Floor");
        floor.Add(new Model { Shape = Shape.Box, Size = new Vector3(20, 0.2f, 20), Offset = new Vector3(0, -0.1f, 0), Color = Color.FromRgb(0x7FB069) });

        var dummy = scene.Create("Dummy");
        dummy.Tag = "Enemy";
        dummy.Transform.Position = new Vector3(0, 1, 0);
        dummy.Add(new Model { Shape = Shape.Capsule, Size = new Vector3(0.8f, 2, 0.8f), Color = Color.FromRgb(0xE07A5F) });
        dummy.Add(new WorldLabel { text = "Lv.7", Offset = new Vector3(0, 1.55f, 0), Height = 0.32f });
        var bar = scene.Create("HpBar", dummy);
        bar.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        bar.Transform.LocalScale = new Vector3(0.6f, 1, 1);
        bar.Add(new WorldBar { Size = new Vector2(1.2f, 0.14f) });

        var ui = scene.CreateOverlay("Hud");
        var panel = ui.Add(new UiTestPanel());

        scene.CreateLabel("Title", ui, ScreenRect.At(Anchors.TopLeft, new Vector2(60, -40), new Vector2(1200, 80)),
            "우유 대난투 화면 조작 시험", 64, Color.White, TextAlign.UpperLeft).Shadow = new Color(0, 0, 0, 0.5f);
        scene.CreateLabel("Subtitle", ui, ScreenRect.At(Anchors.TopLeft, new Vector2(60, -130), new Vector2(1200, 50)),
            "On-screen controls test: labels, bars, fader, button", 36, Color.FromRgb(0x1D3557), TextAlign.UpperLeft);

        // Hit points across the top.
        var hpBack = scene.CreatePanel("HpBack", ui, new ScreenRect { Anchor = Anchors.Top, Pivot = Anchors.Top, Position = new Vector2(0, -220), Size = new Vector2(600, 40) }, HpBackColor);
        var hpFill = scene.CreatePanel("HpFill", hpBack.Object, ScreenRect.Stretch(), HpFillColor);
        hpFill.Fill = FillMethod.Horizontal;
        hpFill.FillAmount = 0.7f;
        hpFill.HitTarget = false;
        scene.CreateLabel("HpText", hpBack.Object, ScreenRect.Stretch(), "HP 70 / 100", 30, Color.White);

        // A tip in Korean.
        scene.CreateLabel("Tip", ui, ScreenRect.At(Anchors.Bottom, new Vector2(0, 40), new Vector2(1600, 50)),
            "한글과 English 를 함께: 체력, 경험치, 골드 1,000 G", 40, Color.White).Shadow = new Color(0, 0, 0, 0.6f);

        // A round gauge and an upright one on the right.
        var round = scene.CreatePanel("Round", ui, ScreenRect.At(Anchors.Right, new Vector2(-120, 160), new Vector2(180, 180)), new Color(1f, 0.75f, 0.2f), Pictures.Circle);
        round.Fill = FillMethod.Radial;
        round.FillAmount = 0.35f;
        var upright = scene.CreatePanel("Upright", ui, ScreenRect.At(Anchors.Right, new Vector2(-360, 160), new Vector2(50, 180)), new Color(0.6f, 0.3f, 0.9f));
        upright.Fill = FillMethod.Vertical;
        upright.FillAmount = 0.5f;

        // A fader with its value.
        var fader = scene.CreateFader("Sensitivity", ui, ScreenRect.At(Anchors.Bottom, new Vector2(0, 200), new Vector2(700, 36)), 1, 10, 5, true);
        var faderText = scene.CreateLabel("SensitivityText", ui, ScreenRect.At(Anchors.Bottom, new Vector2(0, 260), new Vector2(700, 50)), "", 40, Color.White);

        // A button that counts its clicks.
        var button = scene.CreateButton("Press", ui, ScreenRect.At(Anchors.Right, new Vector2(-80, -120), new Vector2(320, 120)),
            new Color(0.2f, 0.45f, 0.85f), "누르기 Press", 40);
        button.Bind(panel, nameof(UiTestPanel.Pressed));
        var clickText = scene.CreateLabel("ClickText", ui, ScreenRect.At(Anchors.Right, new Vector2(-80, -220), new Vector2(320, 50)), "눌림 0회", 36, Color.White);

        // A knob to drag inside a round base, bottom left.
        var stickBase = scene.CreatePanel("StickBase", ui, new ScreenRect { Anchor = Anchors.BottomLeft, Position = new Vector2(270, 270), Size = new Vector2(300, 300) }, new Color(1, 1, 1, 0.25f), Pictures.Circle);
        var knob = scene.CreatePanel("Knob", stickBase.Object, new ScreenRect { Size = new Vector2(120, 120) }, new Color(1, 1, 1, 0.85f), Pictures.Circle);
        knob.HitTarget = false;
        stickBase.Object.Add(new UiTestKnob { Knob = knob.Rect! });

        panel.fader = fader;
        panel.faderText = faderText;
        panel.clickText = clickText;
        panel.round = round;
    }
}

/// <summary>Keeps the test scene's labels up to date and draws a line of immediate text.</summary>
public sealed class UiTestPanel : Component, IOnFrame, IOnScreenDraw
{
    public Fader fader = null!;
    public Label faderText = null!;
    public Label clickText = null!;
    public Panel round = null!;
    public int clicks;

    public void OnFrame()
    {
        faderText.text = "감도 " + fader.Value.ToString(CultureInfo.InvariantCulture);
        round.FillAmount = 0.35f + 0.1f * MathF.Sin(Time.Now);
    }

    public void Pressed()
    {
        clicks++;
        clickText.text = $"눌림 {clicks.ToString(CultureInfo.InvariantCulture)}회";
    }

    public void OnScreenDraw()
    {
        var screen = Input.ScreenSize;
        float h = (int)(4 * screen.Y) / 100;
        Scene.Controls().ShowText($"frame {Time.FrameCount.ToString(CultureInfo.InvariantCulture)}",
            new Area(0, 0, screen.X - 10, h), h, new Color(0, 1, 1), TextAlign.UpperRight);
    }
}

/// <summary>Moves a knob with the drag inside its base and snaps it back when the drag ends.</summary>
public sealed class UiTestKnob : Component, IOnDrag
{
    public ScreenRect Knob = null!;

    public void Dragged(PointerEvent e)
    {
        var centre = Transform.Position;
        var d = new Vector3(e.Position.X, e.Position.Y, 0) - centre;
        float radius = Object.Get<ScreenRect>()!.Height * 0.5f * Transform.WorldScale.X;
        if (d.Length() > radius) d = Vector3.Normalize(d) * radius;
        Knob.Transform.Position = centre + d;
    }

    public void DragEnded(PointerEvent e) => Knob.Transform.Position = Transform.Position;
}
