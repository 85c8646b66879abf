
namespace MilkBrawl.Profile;

/// <summary>The experience each player level needs, 1 to 100, and the level-up step of a reward.</summary>
public sealed class LevelManager
{
    public const int MAX_LEVEL = 100;

    /// <summary>Element i: the experience needed to leave level i + 1. The last element stays 0 (the top level needs none).</summary>
    public int[] need_exp;

    // Hand-tuned curve, not a formula.
    private static readonly int[] s_table =
    [
        100, 150, 200, 300, 400, 600, 800, 1100, 1500, 1900,
        2300, 2700, 3200, 3700, 4300, 5000, 6000, 7000, 8000, 9000,
        10000, 11000, 12000, 13000, 14000, 15000, 16000, 17000, 18000, 19000,
        20000, 22000, 24000, 26000, 28000, 30000, 33000, 36000, 40000, 47000,
        54000, 61000, 70000, 80000, 92000, 104000, 116000, 128000, 140000, 156000,
        172000, 188000, 206000, 224000, 248000, 272000, 304000, 336000, 368000, 406000,
        444000, 490000, 536000, 590000, 644000, 712000, 788000, 880000, 986000, 1104000,
        1230000, 1370000, 1528000, 1694000, 1886000, 2110000, 2388000, 2750000, 3220000, 3854000,
        4642000, 5555000, 6739000, 8121000, 9861000, 12003000, 14743000, 18285000, 23169000, 28241000,
        35000000, 44000000, 58000000, 76000000, 102000000, 137000000, 186000000, 268000000, 402000000,
    ];

    public LevelManager()
    {
        need_exp = new int[MAX_LEVEL];
        Array.Copy(s_table, need_exp, s_table.Length);
    }

    /// <summary>The experience the level needs; 1 at the top level, so an experience bar there reads full.</summary>
    public int getNeedExp(int current_level)
    {
        if (current_level >= MAX_LEVEL) return 1;
        return need_exp[TableIndex(current_level)];
    }

    public bool isLevelUp(int current_level, int current_exp)
    {
        if (current_level >= MAX_LEVEL)
        {
            DevLog.Write("만렙");
            return false;
        }
        return current_exp >= need_exp[TableIndex(current_level)];
    }

    // Levels below 1 never come out of a loaded profile; read them as level 1 rather than fail.
    private static int TableIndex(int current_level) => Math.Max(current_level, 1) - 1;

    /// <summary>
    /// After a reward was added to the profile's experience: gains at most one level (4 SP, the need of the
    /// level left is taken from the experience). The surplus waits for the next reward. True when a level was gained.
    /// </summary>
    public bool ApplyLevelUpStep(PrefsDatabase profile)
    {
        if (!isLevelUp(profile.level, profile.exp)) return false;
        profile.sp = Counter.Raise(profile.sp, 4);
        profile.exp -= getNeedExp(profile.level);
        profile.level += 1;
        return true;
    }
}
