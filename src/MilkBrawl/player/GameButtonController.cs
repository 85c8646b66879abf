using MilkBrawl.Battle;

namespace MilkBrawl.Player;

/// <summary>
/// The battle screen's tap buttons share this one click handler: the tag of the button just clicked says which
/// action of the player character to run.
/// </summary>
public sealed class GameButtonController : Component, IOnFirstFrame
{
    public const float INIT_DELAY = 1f;

    public MoveController? move_controller;
    public PlayerAttack? attack_controller;
    public PlayerController? player_controller;

    public void OnFirstFrame() => CallLater(PlayerCalls.Init, INIT_DELAY);

    public void Init()
    {
        move_controller = Scene.FindByTag(BattleTags.Player)?.Get<MoveController>();
        attack_controller = Scene.FindByTag(BattleTags.Player)?.Get<PlayerAttack>();
        player_controller = Scene.FindByTag(BattleTags.Player)?.Get<PlayerController>();
    }

    /// <summary>Bound to every tap button's click.</summary>
    public void OnClick()
    {
        var selected = Scene.FindSystem<ScreenControls>()?.Selected;
        if (selected == null) return;
        switch (selected.Tag)
        {
            case ButtonTags.Run_Button: move_controller?.Run(); break;
            case ButtonTags.Attack_Button: attack_controller?.Attack(); break;
            case ButtonTags.Jump_Button: move_controller?.Jump(); break;
            case ButtonTags.Change_Button: attack_controller?.ChangeMilk(); break;
            case BattleTags.Item_Button01: player_controller?.Heal01(); break;
            case BattleTags.Item_Button02: player_controller?.Heal02(); break;
        }
    }
}
