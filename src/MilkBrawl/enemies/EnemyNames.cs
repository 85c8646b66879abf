namespace MilkBrawl.Enemies;

/// <summary>Animation parameters and animation-event methods of the enemy templates.</summary>
public static class EnemyAnim
{
    /// <summary>Trigger that starts the attack; the attack state calls <see cref="fire"/> at the release.</summary>
    public const string attacked = "attacked";
    public const string fire = nameof(AI_System.fire);
}
