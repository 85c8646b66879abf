
namespace MilkBrawl.Scenes;

/// <summary>Every scene of the game, by name. The game starts in <see cref="StartScene"/>.</summary>
public static class GameScenes
{
    /// <summary>The main menu where there is one, else the first scene registered.</summary>
    public static string StartScene(SceneRegistry registry) =>
        registry.Contains(MainScene.Name) || registry.Names.Count == 0 ? MainScene.Name : registry.Names[0];

    public static SceneRegistry CreateRegistry() => AddTo(new SceneRegistry());

    /// <summary>Registers the game's own scenes; tools add theirs to the same registry.</summary>
    public static SceneRegistry AddTo(SceneRegistry r)
    {
        r.Register(GameScene.Name, GameScene.Build);
        r.Register(MainScene.Name, MainScene.Build);
        r.Register(ShopScene.Name, ShopScene.Build);
        r.Register(MiniGameShopScene.Name, MiniGameShopScene.Build);
        r.Register(TrainingScene.Name, TrainingScene.Build);
        r.Register(ShootingScene.Name, ShootingScene.Build);
        r.Register(JumpingScene.Name, JumpingScene.Build);
        return r;
    }
}
