using System.Numerics;

namespace MilkBrawl.DevTools;

/// <summary>
/// A crate on a floor seen from straight above, for checking the scenery's baked shading: the floor round the
/// crate should be darker than the open floor away from it. One metre of floor is <see cref="PixelsPerMetre"/>
/// pixels at 1280x720, the crate's centre at the middle of the picture.
/// </summary>
public static class OcclusionScene
{
    public const string Name = "Occlusion";
    public const float Height = 12f, CrateSize = 2f;
    /// <summary>At 720 rows, 60 degrees high: half the rows over the height times the half-angle's tangent.</summary>
    public static readonly float PixelsPerMetre = 360f / (Height * MathF.Tan(MathF.PI / 6f));

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Transform.Position = new Vector3(0, Height, 0);
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        cam.Add(new Camera { FieldOfView = 60f, Background = Color.FromRgb(0x9FD3F0) });

        var floor = scene.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Add(new Model { Shape = Shape.Box, Size = new Vector3(40f, 1f, 40f), Color = Color.FromRgb(0xA9CF86) });
        floor.Add(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });

        var crate = scene.Create("Crate");
        crate.Transform.Position = new Vector3(0, CrateSize / 2f, 0);
        crate.Add(new Model { Shape = Shape.Box, Size = new Vector3(CrateSize), Color = Color.FromRgb(0xC68B59) });
        crate.Add(new BoxCollider { Size = new Vector3(CrateSize) });

        // A second crate that is moved once, half a second in: the floor it leaves must not keep its shade.
        var moved = scene.Create("MovedCrate");
        moved.Transform.Position = MovedFrom;
        moved.Add(new Model { Shape = Shape.Box, Size = new Vector3(CrateSize), Color = Color.FromRgb(0xC68B59) });
        moved.Add(new MoveOnce { To = MovedTo, After = 0.5f });
    }

    public static readonly Vector3 MovedFrom = new(-6f, CrateSize / 2f, 5f), MovedTo = new(6f, CrateSize / 2f, 5f);

    /// <summary>Puts its object at <see cref="To"/> once, <see cref="After"/> seconds in.</summary>
    public sealed class MoveOnce : Component, IOnFrame
    {
        public Vector3 To;
        public float After;
        private bool _done;

        public void OnFrame()
        {
            if (_done || Time.Now < After) return;
            _done = true;
            Transform.Position = To;
        }
    }
}
