/*
 * Builds the jumping mini-game from one table, Course, which lists the platforms in running order.
 * Build lays the battle arena, player controls and practice screen first, then walks the table
 * once, turning each pad into a solid box with a thin top and, where it has one, a sign.
 * Checkpoint and finish pads also go through Gate, which adds a trigger and a flag and returns the
 * CourseGate. Those gates and the on-screen labels meet in a single JumpingCourse, which is
 * attached to the scene only once it is filled in.
 */
using System.Numerics;
using MilkBrawl.MiniGames;

namespace MilkBrawl.Scenes;

/// <summary>
/// "Jumping": a course of platforms high above the battle arena, from a start pad over steps, a beam,
/// stepping stones, stairs and a long jump to the finish, with three checkpoints on the way.
/// </summary>
public static class JumpingScene
{
    public const string Name = SceneNames.Jumping;
    public const string CourseName = "Course";
    /// <summary>
    /// Platforms hang this far below Pad.Top, so changing it moves the underside and leaves the
    /// running surface where it is.
    /// </summary>
    public const float Thickness = 0.6f;

    /// <summary>
    /// The kind decides what Build adds: Checkpoint and Finish get a gate, and Start moves its sign
    /// forward. Its name also begins the platform object's name, so renaming a value renames
    /// objects.
    /// </summary>
    public enum Kind { Start, Step, Checkpoint, Finish }

    /// <summary>One platform: the centre of its top face and its width (x) and depth (z).</summary>
    public readonly record struct Pad(Kind Kind, Vector3 Top, float Width, float Depth, string? Sign = null)
    {
        /// <summary>
        /// Edges help to measure gaps: the run-up pad at z -1, 2.5 deep, has MinZ -2.25, and the
        /// next pad has MaxZ -5.25, so the long jump is 3 units.
        /// </summary>
        public float MinX => Top.X - Width / 2f;
        public float MaxX => Top.X + Width / 2f;
        public float MinZ => Top.Z - Depth / 2f;
        public float MaxZ => Top.Z + Depth / 2f;
    }

    /// <summary>The course in the order it is run. Gaps stay within what the slowest jumper clears at a walk.</summary>
    public static readonly Pad[] Course =
    {
        new(Kind.Start, new(0f, 12f, -30f), 6f, 6f, "jump.sign.start"),
        new(Kind.Step, new(0f, 12.3f, -24.5f), 3f, 3f),
        new(Kind.Step, new(0f, 12.6f, -20f), 3f, 3f),
        new(Kind.Step, new(3f, 13f, -15.5f), 2.5f, 2.5f),
        new(Kind.Checkpoint, new(6f, 13.3f, -11f), 4f, 4f),
        new(Kind.Step, new(6f, 13.3f, -5.5f), 0.9f, 6f, "jump.sign.careful"),
        new(Kind.Step, new(6f, 13.6f, 0.5f), 3f, 3f),
        new(Kind.Step, new(3f, 14f, 4f), 2f, 2f),
        new(Kind.Step, new(0f, 14.4f, 6.5f), 2f, 2f),
        new(Kind.Step, new(-3f, 14.8f, 9f), 2f, 2f),
        new(Kind.Checkpoint, new(-8f, 15.1f, 9f), 4f, 4f),
        new(Kind.Step, new(-8f, 15.6f, 3.5f), 2.5f, 2.5f),
        new(Kind.Step, new(-8f, 16.1f, -1f), 2.5f, 2.5f, "jump.sign.run_jump"),
        new(Kind.Step, new(-8f, 16.1f, -6.75f), 3f, 3f),
        new(Kind.Checkpoint, new(-3f, 16.4f, -11f), 4f, 4f),
        new(Kind.Step, new(1.5f, 16.8f, -13f), 1.6f, 1.6f),
        new(Kind.Step, new(4.5f, 17.2f, -15.5f), 1.6f, 1.6f),
        new(Kind.Step, new(7.5f, 17.6f, -18f), 1.6f, 1.6f),
        new(Kind.Finish, new(8f, 18f, -23.5f), 5f, 5f, "jump.sign.finish"),
    };

    /// <summary>
    /// Taken in turn by position in the course, so the colours repeat after every fifth pad.
    /// </summary>
    private static readonly Color[] PadColors =
    {
        Color.FromRgb(0x9DB4C0), Color.FromRgb(0xA8DADC), Color.FromRgb(0xBDE0FE), Color.FromRgb(0xCDB4DB), Color.FromRgb(0xFFC8DD),
    };
    private static readonly Color TopColor = Color.FromRgb(0xFBF8F0);
    private static readonly Color FlagColor = Color.FromRgb(0xE63946);
    private static readonly Color PoleColor = Color.FromRgb(0x5B6B82);

    public static void Build(Scene scene)
    {
        var refs = GameScene.BuildBattleGround(scene, practice: true);
        PlayerControls.Build(refs);
        var start = Course[0].Top;
        // Every character goes to the start pad, one unit behind its centre and slightly above the
        // surface: (0, 12.05, -31) on a pad that runs from z -33 to -27.
        foreach (var c in refs.Characters) c.Transform.Position = start + new Vector3(0, 0.05f, -1f);

        var hud = PracticeHud.Build(scene, refs, "jump.title");
        hud.ResultTitle.Say("jump.result_title");
        // Created before the platforms because each gate needs a reference to it; the start point,
        // checkpoints and finish are filled in further down.
        var course = new JumpingCourse
        {
            starts_when_shown = refs.HudRoot,
            time_text = hud.Left,
            checkpoint_text = hud.Right,
            info_text = hud.Info,
            result_panel = hud.Result,
            result_time_text = hud.ResultLine,
            result_best_text = hud.ResultBest,
            result_new_text = hud.ResultNew,
        };

        var root = scene.Create(CourseName);
        var startPoint = scene.Create("StartPoint", root);
        startPoint.Transform.Position = start + new Vector3(0, 0.3f, -1f);
        course.start_point = startPoint;

        // Filled in the order of Course, so reordering the table also reorders the checkpoints the
        // course receives. The finish is kept out of this list.
        var checkpoints = new List<CourseGate>();
        for (int i = 0; i < Course.Length; i++)
        {
            var pad = Course[i];
            // The number is the place in the table counted from one, in two digits: the fifth pad
            // becomes "Checkpoint05".
            var o = scene.Create(pad.Kind + (i + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), root);
            o.Tag = Battle.BattleTags.Ground;
            // A box is placed by its centre, so it drops by half its thickness: a top at 12 puts
            // the centre at 11.7 and the box between 11.4 and 12.
            o.Transform.Position = pad.Top - new Vector3(0, Thickness / 2f, 0);
            var size = new Vector3(pad.Width, Thickness, pad.Depth);
            o.Add(new Model { Shape = Shape.Box, Size = size, Color = PadColors[i % PadColors.Length] });
            o.Add(new BoxCollider { Size = size });
            var top = scene.Create("Top", o);
            // The 0.01 slab rests exactly on the box's upper face and leaves a 0.05 border of pad
            // colour. It has no collider, so characters stand on the box itself.
            top.Transform.LocalPosition = new Vector3(0, Thickness / 2f + 0.005f, 0);
            top.Add(new Model { Shape = Shape.Box, Size = new Vector3(pad.Width - 0.1f, 0.01f, pad.Depth - 0.1f), Color = TopColor });

            if (pad.Sign != null)
            {
                var sign = scene.Create("Sign", o);
                // The start's sign stands at its far edge, clear of the character at the start.
                float along = pad.Kind == Kind.Start ? pad.Depth / 2f : 0f;
                sign.Transform.Position = pad.Top + new Vector3(0, 2.4f, along);
                sign.Add(new WorldLabel { Height = 0.5f }).Say(pad.Sign);
            }
            if (pad.Kind is Kind.Checkpoint or Kind.Finish)
            {
                var gate = Gate(scene, o, pad, course, pad.Kind == Kind.Finish);
                if (pad.Kind == Kind.Finish) course.finish = gate;
                else checkpoints.Add(gate);
            }
        }
        course.checkpoints = checkpoints.ToArray();
        // Attached last, when its start point, gates and labels are all set, so the component
        // never enters the scene half filled.
        root.Add(course);
        hud.HomeButton.Bind(course, nameof(JumpingCourse.GoToMain));

        FrameChecker.AddTo(scene);
    }

    /// <summary>A flag on a pole at the pad's back corner and a trigger over the pad's whole top.</summary>
    private static CourseGate Gate(Scene scene, SceneObject padObject, Pad pad, JumpingCourse course, bool finish)
    {
        var gateObject = scene.Create("Gate", padObject);
        gateObject.Transform.Position = pad.Top + new Vector3(0, 1.1f, 0);
        // The trigger is 2.2 high and centred 1.1 up, so it starts at the surface. It stays 0.2
        // inside each edge: a 4 by 4 checkpoint gets a 3.6 by 3.6 area.
        gateObject.Add(new BoxCollider { Size = new Vector3(pad.Width - 0.4f, 2.2f, pad.Depth - 0.4f), IsTrigger = true });

        Model flag;
        if (finish)
        {
            // An arch over the middle of the pad, its banner turning green at the finish.
            foreach (var side in new[] { -1f, 1f })
            {
                var post = scene.Create("Post", padObject);
                post.Transform.Position = pad.Top + new Vector3(side * (pad.Width / 2f - 0.4f), 1.4f, 0);
                post.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(0.25f, 2.8f, 0.25f), Color = PoleColor });
            }
            var banner = scene.Create("Banner", padObject);
            banner.Transform.Position = pad.Top + new Vector3(0, 2.9f, 0);
            flag = banner.Add(new Model { Shape = Shape.Box, Size = new Vector3(pad.Width - 0.5f, 0.5f, 0.12f), Color = FlagColor });
        }
        else
        {
            // An offset from the pad's centre towards +x and +z, 0.35 in from both edges: (1.65,
            // 0, 1.65) on a 4 by 4 pad.
            var corner = new Vector3(pad.Width / 2f - 0.35f, 0, pad.Depth / 2f - 0.35f);
            var pole = scene.Create("Pole", padObject);
            pole.Transform.Position = pad.Top + corner + new Vector3(0, 1.2f, 0);
            pole.Add(new Model { Shape = Shape.Cylinder, Size = new Vector3(0.1f, 2.4f, 0.1f), Color = PoleColor });
            var cloth = scene.Create("Flag", padObject);
            // Shifted by half the cloth's 0.8 width, so one edge meets the pole and the cloth
            // hangs inwards over the pad.
            cloth.Transform.Position = pad.Top + corner + new Vector3(-0.4f, 2.05f, 0);
            flag = cloth.Add(new Model { Shape = Shape.Box, Size = new Vector3(0.8f, 0.5f, 0.05f), Color = FlagColor });
        }
        return gateObject.Add(new CourseGate { course = course, flag = flag });
    }
}
