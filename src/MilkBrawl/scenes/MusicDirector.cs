using MilkBrawl.Battle;
using MilkBrawl.Events;

namespace MilkBrawl.Scenes;

/// <summary>
/// Chooses the music from what is on screen: the menu's theme in the main menu, its wooden-bar variant in the
/// shops, the mini-game theme in the practice scenes, and in a battle the battle theme with a layer more as the
/// clock runs, down to its beat and bass while the hit points are low (the heart beats over them). A battle's
/// end plays the win or the loss stinger, after which the music rests until the next scene. Only reads the game.
/// </summary>
public sealed class MusicDirector
{
    private readonly float[] _layers = new float[6];
    private Scene? _scene;
    private bool _ended;

    /// <summary>The theme wanted now; none after a stinger.</summary>
    public string? Theme { get; private set; }

    /// <summary>The loudness wanted of each of the theme's layers (0 or 1).</summary>
    public ReadOnlySpan<float> Layers => _layers;

    /// <summary>The stinger to play this frame, if any.</summary>
    public string? Stinger { get; private set; }

    /// <summary>How loud the yard is under the scene, 0 to 1.</summary>
    public float Ambience { get; private set; }

    /// <summary>The theme a scene plays; none for scenes without music.</summary>
    public static string? ThemeOf(string sceneName) => sceneName switch
    {
        SceneNames.Main => Songs.Menu,
        SceneNames.Shop or SceneNames.MiniGameShop => Songs.Shop,
        SceneNames.Game => Songs.Battle,
        SceneNames.Training or SceneNames.Shooting or SceneNames.Jumping => Songs.MiniGame,
        _ => null,
    };

    public void Update(Scene scene)
    {
        Stinger = null;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _ended = false;
        }
        foreach (ref readonly var e in scene.Runtime.Events.ThisFrame)
            if (e.Kind == GameEventKind.BattleEnded && e.Result is BattleResult.Cleared or BattleResult.Died && !_ended)
            {
                _ended = true;
                Stinger = e.Result == BattleResult.Cleared ? Songs.Win : Songs.Loss;
            }

        Theme = _ended ? null : ThemeOf(scene.Name);
        Array.Clear(_layers);
        bool battle = Theme == Songs.Battle;
        Ambience = battle || Theme == Songs.MiniGame ? 1f : 0.6f;
        if (Theme == null) return;
        if (!battle)
        {
            _layers.AsSpan().Fill(1f);
            return;
        }
        float clock = BattleView.Of(scene)?.ClockSeconds ?? 0f;
        bool low = scene.FindSystem<BattleFeedback>() is { LowHealth: > 0f };
        for (int i = 0; i < Songs.BattleLayerStarts.Count; i++)
            if (clock >= Songs.BattleLayerStarts[i] && (!low || Songs.LowHealthLayers.Contains(i))) _layers[i] = 1f;
    }
}
