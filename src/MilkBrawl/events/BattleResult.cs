/*
 * Names how a battle ended; None is zero, the default value.
 */
namespace MilkBrawl.Events;

public enum BattleResult : byte { None, Cleared, Died, Left }
