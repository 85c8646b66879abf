using System.Numerics;
using MilkBrawl.Battle;
using MilkBrawl.Player;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.MiniGames;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Player;

/// <summary>
/// The character stays in the drawn view, and never fills it, where the arena crowds the camera: backed into the
/// outer wall, in a corner, beside a pillar with the view going round, on a ramp. Each case is run in the battle
/// and in the training range (the same arena with the range's props), on the real scenes, and the character's box is
/// projected through the view the window draws, every frame.
/// </summary>
[Covers("player", "engine/physics", "engine/objects", "engine/ui", "scenes")]
public class CameraFramingTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    public enum Place { Battle, Training }

    public enum Case { BackIntoWall, Corner, PillarOrbit, RampUp, RampDownBackwards }

    /// <summary>What one frame showed: the share of the character's box on screen and the share of the screen it fills.</summary>
    private readonly record struct Framing(float OnScreen, float Fills, float Opacity, Vector3 Eye);

    private sealed class Run
    {
        public required HeadlessHost Host { get; init; }
        public Scene Scene => Host.Scene;
        public SceneObject Player => Scene.FindByTag(BattleTags.Player)!;
        public SceneObject CameraObject => Player.FindChild(BattleObjects.MainCamera)!;
        public CameraController Orbit => CameraObject.Get<CameraController>()!;
        public CameraClearance Clearance => CameraObject.Get<CameraClearance>()!;
        public Camera View => CameraObject.Get<Camera>()!;
    }

    private static Run Start(Place place)
    {
        var store = new MemoryPreferenceStore();
        var registry = new SceneRegistry();
        string name;
        if (place == Place.Training)
        {
            registry.Register(TrainingScene.Name, TrainingScene.Build).WithEmpty(SceneNames.Main);
            name = TrainingScene.Name;
        }
        else
        {
            name = "FramingBattle";
            registry.Register(name, scene => PlayerControls.Build(GameScene.BuildBattleGround(scene, practice: false)));
        }
        var host = new HeadlessHost(registry, seed: 3, prefs: store);
        host.Load(name);
        host.RunSeconds(4.5);
        return new Run { Host = host };
    }

    /// <summary>Puts the character at a spot facing a yaw, the orbit level-ish, and lets the camera settle there.</summary>
    private static void PlaceAt(Run r, Vector3 at, float yaw, float pitch = 13f)
    {
        r.Player.Transform.Position = at;
        r.Orbit.x = yaw;
        r.Orbit.y = pitch;
        r.Host.RunSeconds(2);
    }

    private static Framing Measure(Run r)
    {
        var capsule = r.Player.Get<CapsuleCollider>()!;
        float radius = capsule.Radius, height = capsule.Height;
        var feet = r.Player.Transform.Position;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        bool behind = false;
        for (int i = 0; i < 8; i++)
        {
            var corner = feet + new Vector3((i & 1) == 0 ? -radius : radius, (i & 2) == 0 ? 0f : height, (i & 4) == 0 ? -radius : radius);
            if (!ScreenProjection.TryProject(r.View, Screen, corner, out var p, out _, out _))
            {
                behind = true;
                continue;
            }
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        float opacity = r.Clearance.CharacterOpacity;
        // A corner behind the eye: the character is all round it.
        if (behind) return new Framing(0f, 1f, opacity, r.View.Eye);
        var size = max - min;
        float area = MathF.Max(size.X * size.Y, 1e-3f);
        var lo = Vector2.Max(min, Vector2.Zero);
        var hi = Vector2.Min(max, Screen);
        float shown = MathF.Max(0f, hi.X - lo.X) * MathF.Max(0f, hi.Y - lo.Y);
        return new Framing(shown / area, shown / (Screen.X * Screen.Y), opacity, r.View.Eye);
    }

    /// <summary>Sets the case up, then plays it for its seconds, measuring every frame.</summary>
    private static List<Framing> Play(Run r, Case c)
    {
        var script = r.Host.Script;
        float seconds;
        switch (c)
        {
            case Case.BackIntoWall:
                // From the start, walking backwards into the south wall and on pressing against it.
                PlaceAt(r, GameScene.PlayerStart + new Vector3(6f, 0f, -6f), 0f);
                script.Hold(Key.S);
                seconds = 6f;
                break;
            case Case.Corner:
                // Backing diagonally into the north-east corner, the view looking out of it.
                PlaceAt(r, new Vector3(33f, 0.05f, 33f), 225f);
                script.Hold(Key.S);
                seconds = 4f;
                break;
            case Case.PillarOrbit:
                // Pressed against the side of a pillar while the view goes once round the character.
                PlaceAt(r, new Vector3(11.3f, 0.05f, -10f), 0f);
                script.SetAxis(Input.MouseX, 360f / 4f / (220f * 5 * 0.007f) * 0.02f);
                seconds = 4f;
                break;
            case Case.RampUp:
                // Up the east ramp onto its platform, the ramp's rails beside the camera.
                PlaceAt(r, new Vector3(24f, 0.05f, -4f), 180f);
                script.Hold(Key.W);
                seconds = 4f;
                break;
            default:
                // Down the same ramp backwards, the platform's edge and cover behind.
                PlaceAt(r, new Vector3(24f, 3.1f, -19f), 0f);
                script.Hold(Key.S);
                seconds = 4f;
                break;
        }
        var seen = new List<Framing>();
        int frames = (int)(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            r.Host.Step();
            seen.Add(Measure(r));
        }
        script.Release(Key.S).Release(Key.W).SetAxis(Input.MouseX, 0f);
        return seen;
    }

    public static IEnumerable<object[]> Cases() =>
        from p in Enum.GetValues<Place>() from c in Enum.GetValues<Case>() select new object[] { p, c };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_character_stays_in_the_view_and_never_fills_half_of_it(Place place, Case c)
    {
        var r = Start(place);
        var seen = Play(r, c);
        for (int i = 0; i < seen.Count; i++)
        {
            var f = seen[i];
            // Up close (backed into a wall) the character is drawn see-through and may be cut by the edges a little;
            // solid, all of it is in the picture and it covers no more than half of it.
            bool seeThrough = f.Opacity < 0.6f;
            Assert.True(f.OnScreen >= (seeThrough ? 0.6f : 0.9f), $"frame {i}: {f.OnScreen:P0} of the character on screen (opacity {f.Opacity:F2}), eye at {f.Eye}");
            Assert.True(f.Fills <= 0.5f || seeThrough, $"frame {i}: the character fills {f.Fills:P0} of the view (opacity {f.Opacity:F2}), eye at {f.Eye}");
        }
        // The eye glides in and out: no frame snaps it to the wall (a pull-in at once moved it metres).
        float jump = seen.Zip(seen.Skip(1), (a, b) => Vector3.Distance(a.Eye, b.Eye)).Max();
        Assert.True(jump < 0.4f, $"the eye jumped {jump:F2} in a frame");
        Assert.Equal(0, r.Host.Runtime.Faults.Count);
    }
}
