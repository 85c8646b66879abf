namespace MilkBrawl.Profile;

/// <summary>
/// Character upgrades, level 0 to 30: the gold price of each level and the growth of hit points, jump power,
/// run speed and banana damage. The growth is computed in single precision and rounded half to even,
/// so the same base and level always give the same stat.
/// </summary>
public sealed class UpgradeManager
{
    public const int MAX_STAT01 = 1000;
    public const int MAX_STAT02 = 25;
    public const int MAX_STAT03 = 20;
    public const int MAX_STAT04 = 1000;
    public const int MAX_LEVEL = 30;

    /// <summary>Element L: the gold price of going from level L to L + 1.</summary>
    public int[] need_gold;

    public UpgradeManager()
    {
        need_gold =
        [
            1000, 1100, 1200, 1300, 1500, 1700, 2000, 2400, 2800, 3400,
            4000, 5000, 6200, 7600, 9200, 11000, 13000, 16000, 19000, 24000,
            30000, 37000, 48000, 63000, 82000, 106000, 143000, 191000, 254000, 360000,
        ];
    }

    /// <summary>The price of the next level; -1 when there is none.</summary>
    public int getNeedGold(int current_level) =>
        current_level >= 0 && current_level < MAX_LEVEL ? need_gold[current_level] : -1;

    /// <summary>Hit points.</summary>
    public int AdaptUpgrade01(int default_value, int upgrade_level) =>
        RoundedCapped(Factor(upgrade_level, 40f) * default_value, MAX_STAT01);

    /// <summary>Jump power.</summary>
    public float AdaptUpgrade02(float default_value, int upgrade_level) =>
        Capped(Factor(upgrade_level, 40f) * default_value, MAX_STAT02);

    /// <summary>Run speed.</summary>
    public float AdaptUpgrade03(float default_value, int upgrade_level) =>
        Capped(Factor(upgrade_level, 40f) * default_value, MAX_STAT03);

    /// <summary>Banana damage.</summary>
    public int AdaptUpgrade04(int default_value, int upgrade_level) =>
        RoundedCapped(Factor(upgrade_level, 10f) * default_value, MAX_STAT04);

    public int getMaxLevel() => MAX_LEVEL;
    public int getUpgradeMax01() => MAX_STAT01;
    public float getUpgradeMax02() => MAX_STAT02;
    public float getUpgradeMax03() => MAX_STAT03;
    public int getUpgradeMax04() => MAX_STAT04;

    // Single precision on purpose (float literals): worked in double, 60 hp at level 1 grows to 61 instead of 62.
    private static float Factor(int upgrade_level, float divisor) => (float)upgrade_level / divisor + 1.0f;

    private static int RoundedCapped(float value, int cap)
    {
        float rounded = MathF.Round(value, MidpointRounding.ToEven);
        // Capped before converting, so a huge grown value cannot overflow the int.
        return (int)MathF.Min(rounded, cap);
    }

    private static float Capped(float value, float cap) => MathF.Min(value, cap);
}
