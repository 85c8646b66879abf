/*
 * Checks what is drawn over and from the scene, without drawing anything: texts queued for a
 * frame, the set of glyphs those texts need, the projection of world points to pixels, and the
 * share a world bar shows. Texts come from two hooks, OnFrame during a step and OnScreenDraw when
 * RunScreenDraw is called, and the next step clears both.
 */
using System.Numerics;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Ui;

[Covers("engine/loop", "engine/maths", "engine/objects", "engine/ui")]
public class ScreenDrawingTests
{
    /// <summary>
    /// Shows one text from each hook, so the test can tell them apart. EveryFrame silences the
    /// first, and Draws counts calls of the second.
    /// </summary>
    private sealed class Overlay8 : Component, IOnFrame, IOnScreenDraw
    {
        public int Draws;
        public bool EveryFrame = true;
        public void OnFrame()
        {
            if (EveryFrame) Scene.Controls().ShowText("16.7ms (59.9)", new Vector2(0, 0), 43, Color.White);
        }
        public void OnScreenDraw()
        {
            Draws++;
            Scene.Controls().ShowText("drawn", new Area(0, 0, 1920, 43), 43, new Color(0, 1, 1), TextAlign.UpperLeft);
        }
    }

    [Fact]
    public void Texts_shown_in_a_frame_last_that_frame_only_and_screen_draw_calls_add_theirs()
    {
        Overlay8 o = null!;
        var host = new HeadlessHost(new SceneRegistry().Register("t", s => o = s.Create("fps").Add(new Overlay8())));
        host.Load("t");
        var controls = host.Scene.Controls();
        host.Step();
        Assert.Equal(new[] { "16.7ms (59.9)" }, controls.Texts.Select(t => t.Text));
        // The host draws: the component is asked for its texts.
        controls.RunScreenDraw();
        Assert.Equal(1, o.Draws);
        // The drawn text is appended after the one from OnFrame, hence index 1.
        Assert.Equal(new ScreenText("drawn", new Area(0, 0, 1920, 43), 43, new Color(0, 1, 1), TextAlign.UpperLeft), controls.Texts[1]);

        // With OnFrame silent, the step must drop both earlier texts, the drawn one included.
        o.EveryFrame = false;
        host.Step();
        Assert.Empty(controls.Texts);
        // Headless nobody draws, so nobody is asked.
        Assert.Equal(1, o.Draws);
        // Even an explicit draw call passes over an inactive component, so the count stays at 1.
        o.Object.SetActive(false);
        controls.RunScreenDraw();
        Assert.Equal(1, o.Draws);
    }

    [Fact]
    public void The_glyph_set_starts_with_ascii_and_grows_with_the_texts_shown()
    {
        var g = new GlyphSet();
        // The printable ASCII characters, 32 to 126, are 95; the newline is not among them.
        Assert.Equal(95, g.Count);
        Assert.True(g.Contains('0') && g.Contains('~') && !g.Contains('\n'));
        int v = g.Version;
        Assert.True(g.Add("1분 05초"));
        // Digits and space are already known, so only 분 and 초 are new: 95 + 2 = 97. The version
        // rises once per Add that brings something new, not once per glyph.
        Assert.Equal(97, g.Count);
        Assert.Equal(v + 1, g.Version);
        Assert.False(g.Add("2분 59초"));
        // The newline is ignored and does not count as a new glyph.
        Assert.False(g.Add("x3\n"));
        Assert.Equal(v + 1, g.Version);
        Assert.True(g.Add("사용중"));
        var all = g.ToArray();
        Assert.Equal(all.Order(), all);
        Assert.Contains((int)'용', all);
    }

    [Fact]
    public void World_points_project_onto_the_screen_as_the_scene_is_drawn()
    {
        Camera cam = null!;
        var host = new HeadlessHost(new SceneRegistry().Register("t", s =>
        {
            var o = s.Create("Main Camera");
            o.Transform.Position = new Vector3(0, 1, -10);
            cam = o.Add(new Camera { FieldOfView = 60 });
        }));
        host.Load("t");
        var screen = new Vector2(1920, 1080);
        // Half of the 60 degree vertical view. At 10 units away, the 540 pixels above the middle
        // cover tan(30°)·10 = 5.77 units, about 93.5 pixels per unit.
        float tan30 = MathF.Tan(MathF.PI / 6);

        Assert.True(ScreenProjection.TryProject(cam, screen, new Vector3(0, 1, 0), out var centre, out var ppu, out var dist));
        Assert.Equal(new Vector2(960, 540), centre);
        Assert.Equal(540 / tan30 / 10, ppu, 2);
        Assert.Equal(10, dist, 4);

        // The top edge of the view at 10 units is tan(30°)·10 above the axis; right is +x.
        Assert.True(ScreenProjection.TryProject(cam, screen, new Vector3(1, 1 + tan30 * 10, 0), out var top, out _, out _));
        Assert.Equal(1080, top.Y, 2);
        Assert.True(top.X > 960);

        // The camera stands at z = -10 looking along +z, so this point is 10 units behind it and
        // has no place on the screen.
        Assert.False(ScreenProjection.TryProject(cam, screen, new Vector3(0, 1, -20), out _, out _, out _));

        // Turned to look along +x, a point ahead is in the middle again.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(MathX.Up, MathF.PI / 2);
        Assert.True(ScreenProjection.TryProject(cam, screen, new Vector3(5, 1, -10), out var turned, out _, out _));
        Assert.Equal(960, turned.X, 2);
        Assert.Equal(540, turned.Y, 2);
    }

    [Fact]
    public void A_world_bar_shows_the_horizontal_scale_of_its_object_as_its_share()
    {
        WorldBar bar = null!;
        var host = new HeadlessHost(new SceneRegistry().Register("t", s => bar = s.Create("hp").Add(new WorldBar())));
        host.Load("t");
        bar.Transform.LocalScale = new Vector3(0.25f, 1, 1);
        Assert.Equal(0.25f, bar.Share);
        // The share is the x scale held to 0..1: -0.5 gives 0 and 3 gives 1.
        bar.Transform.LocalScale = new Vector3(-0.5f, 1, 1);
        Assert.Equal(0f, bar.Share);
        bar.Transform.LocalScale = new Vector3(3, 1, 1);
        Assert.Equal(1f, bar.Share);
    }
}
