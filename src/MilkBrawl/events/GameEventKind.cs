namespace MilkBrawl.Events;

/// <summary>What happened, for whoever watches the game from outside (sounds, effects, poses, the battle report).</summary>
public enum GameEventKind : byte
{
    /// <summary>A throw left a hand: <see cref="GameEvent.Weapon"/>, the projectile, from where, along which direction.</summary>
    Throw,
    /// <summary>An enemy took damage: weapon, zone (a blast's near or far), damage, whether it was the kill; the enemy and where it stood.</summary>
    EnemyHit,
    /// <summary>The player lost hit points: zone, weapon, damage; where the shot or blast was and the shot's flight direction.</summary>
    PlayerHit,
    /// <summary>The player gained hit points: the item (<see cref="GameEvent.Index"/>) and the amount.</summary>
    Heal,
    /// <summary>An item was picked up: its kind (<see cref="GameEvent.Index"/>), the count added, the item and where it lay.</summary>
    Pickup,
    /// <summary>The profile reached a new level (<see cref="GameEvent.Amount"/>).</summary>
    LevelUp,
    /// <summary>The rank changed: the new one in <see cref="GameEvent.Amount"/>, the old one in <see cref="GameEvent.Index"/>.</summary>
    RankChange,
    /// <summary>A grenade went off: weapon and place.</summary>
    Blast,
    /// <summary>A milk shot burst: weapon and place.</summary>
    Splash,
    /// <summary>An on-screen control was clicked: the control.</summary>
    ControlPressed,
    /// <summary>A battle ended: <see cref="GameEvent.Result"/>, the battle seconds and the kills.</summary>
    BattleEnded,
    /// <summary>The battle's loading screen gave way to the HUD.</summary>
    LoadingDone,
    /// <summary>
    /// An enemy shot met one of the player's hit zones: weapon, zone, the shot; <see cref="GameEvent.Amount"/> is the
    /// damage it was to deal, 0 when the hit cool-down swallowed it.
    /// </summary>
    PlayerStruck,
    /// <summary>
    /// A walker pressed on without headway for longer than it takes to count as stuck; told when that ends, with the
    /// milliseconds it lasted (<see cref="GameEvent.Amount"/>), the walker and where it stood.
    /// </summary>
    NoHeadway,
    /// <summary>
    /// An enemy has had no full path to the player for another whole second (standing or not): told every second
    /// while it lasts, with the milliseconds so far (<see cref="GameEvent.Amount"/>), the enemy and where it stands.
    /// </summary>
    NoFullPath,
    /// <summary>The HUD's ammunition warning changed: the new state in <see cref="GameEvent.Amount"/>, the old in <see cref="GameEvent.Index"/>.</summary>
    AmmoWarning,
}
