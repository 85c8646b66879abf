/*
 * Supplies message names, paired with and without Low, in the form BlastStep.Apply takes as near
 * and far names.
 */
namespace MilkBrawl.Projectiles;

/// <summary>By-name damage messages the blasts send to enemies.</summary>
public static class BlastMessages
{
    /// <summary>
    /// Apply sends the near name up to and including half the radius: at range 4, distance 2 is
    /// still near.
    /// </summary>
    public const string ExplodeDamage = "ExplodeDamage";
    public const string ExplodeLowDamage = "ExplodeLowDamage";
    public const string ExplodeminiDamage = "ExplodeminiDamage";
    public const string ExplodeminiLowDamage = "ExplodeminiLowDamage";
    public const string ExplodemultiDamage = "ExplodemultiDamage";
    public const string ExplodemultiLowDamage = "ExplodemultiLowDamage";
    public const string ExplodeMegaDamage = "ExplodeMegaDamage";
    public const string ExplodeMegaLowDamage = "ExplodeMegaLowDamage";
}
