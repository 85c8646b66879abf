using MilkBrawl.Battle;

namespace MilkBrawl.Player;

/// <summary>Hold to fire: while a finger is down on the button the weapons are asked to attack every frame.</summary>
public sealed class AttackButton : Component, IOnFirstFrame, IOnFrame, IOnPointer
{
    public const float INIT_DELAY = 2f;

    public PlayerAttack? attack_controller;
    public bool press;

    public void OnFirstFrame() => CallLater(PlayerCalls.Init, INIT_DELAY);

    public void Init() => attack_controller = Scene.FindByTag(BattleTags.Player)?.Get<PlayerAttack>();

    public void PointerPressed(PointerEvent e) => press = true;

    public void PointerReleased(PointerEvent e) => press = false;

    public void OnFrame()
    {
        // The weapons' fire rate decides how often a throw actually starts.
        if (press) attack_controller?.AttackAnim();
    }
}
