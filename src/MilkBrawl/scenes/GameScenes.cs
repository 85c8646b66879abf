using MilkBrawl.Engine;

namespace MilkBrawl.Scenes;

/// <summary>Every scene of the game, by name. The game starts in <see cref="StartScene"/>.</summary>
public static class GameScenes
{
    public static string StartScene(SceneRegistry registry) =>
        registry.Contains("Main") ? "Main" : DevScenes.Showcase;

    public static SceneRegistry CreateRegistry()
    {
        var r = new SceneRegistry();
        r.Register(DevScenes.Showcase, DevScenes.BuildShowcase);
        r.Register(UiTestScene.Name, UiTestScene.Build);
        r.Register(GameScene.Name, GameScene.Build);
        r.Register(DevScenes.SaveStress, DevScenes.BuildSaveStress);
        r.Register(LineupScene.Name, LineupScene.Build);
        r.Register(MainScene.Name, MainScene.Build);
        r.Register(ShopScene.Name, ShopScene.Build);
        r.Register(MiniGameShopScene.Name, MiniGameShopScene.Build);
        r.Register(TrainingScene.Name, TrainingScene.Build);
        r.Register(ShootingScene.Name, ShootingScene.Build);
        r.Register(JumpingScene.Name, JumpingScene.Build);
        return r;
    }
}
