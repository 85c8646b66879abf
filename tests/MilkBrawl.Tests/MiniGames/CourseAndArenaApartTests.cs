using System.Numerics;
using MilkBrawl.MiniGames;
using MilkBrawl.Scenes;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.MiniGames;

/// <summary>
/// The Jumping course belongs to its own scene: the battle and the training range, loaded after it in one process
/// as a player would, hold none of its pieces, so nothing of it can come into their views. (The renderer draws the
/// models of the scene it is given, drops its bake on a change of scene, and adds only the yard outside the walls.)
/// </summary>
[Covers("minigames", "scenes", "engine/loop", "engine/objects")]
public class CourseAndArenaApartTests
{
    private readonly record struct Piece(Matrix4x4 World, MilkBrawl.Engine.Maths.Color Colour);

    private static HashSet<Piece> Pieces(Scene scene) =>
        scene.FindComponents<Model>().Where(m => m.Visible).Select(m => new Piece(m.DrawMatrix, m.Color)).ToHashSet();

    [Theory]
    [InlineData(GameScene.Name)]
    [InlineData(TrainingScene.Name)]
    public void Nothing_of_the_jumping_course_is_in_the_battle_or_the_training_range(string name)
    {
        var host = new HeadlessHost(GameScenes.CreateRegistry().Register("Ground", s => GameScene.BuildBattleGround(s, practice: true)),
            prefs: new MemoryPreferenceStore());
        // The course is what the Jumping scene has over the bare practice ground it is built on.
        host.Load("Ground");
        host.RunSeconds(1);
        var ground = Pieces(host.Scene);
        host.Load(JumpingScene.Name);
        host.RunSeconds(1);
        var course = Pieces(host.Scene);
        course.ExceptWith(ground);
        Assert.NotNull(host.Scene.FindComponent<JumpingCourse>());
        Assert.True(course.Count > 10, $"the course has only {course.Count} pieces");
        // Its pads and platforms stand well up in the air: the pieces a battle camera would see over the walls.
        Assert.Contains(course, p => p.World.Translation.Y > 4f);

        host.Load(name);
        foreach (var seconds in new[] { 0.1, 3.0 })
        {
            host.RunSeconds(seconds);
            var scene = host.Scene;
            Assert.Null(scene.FindComponent<JumpingCourse>());
            Assert.Null(scene.FindComponent<CourseGate>());
            var shared = Pieces(scene).Where(course.Contains).ToList();
            Assert.True(shared.Count == 0, $"{shared.Count} pieces of the course in {name}, e.g. at {shared.FirstOrDefault().World.Translation}");
            Assert.All(scene.FindComponents<Model>(), m => Assert.Same(scene, m.Object.Scene));
        }
    }
}
