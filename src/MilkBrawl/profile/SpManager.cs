namespace MilkBrawl.Profile;

/// <summary>The three SP upgrades, level 0 to 200, one SP per level: attack, hit-point percentage, gold-reward percentage.</summary>
public sealed class SpManager
{
    public const int MAX_STAT01 = 300;
    public const int MAX_STAT02 = 1000;
    public const int MAX_STAT03 = 3000;
    public const int EFFECT_STAT01 = 2;
    public const int EFFECT_STAT02 = 1;
    public const int EFFECT_STAT03 = 5;
    public const int MAX_LEVEL = 200;

    /// <summary>Element L: the price in SP of going from level L to L + 1.</summary>
    public int[] need_gold;

    public SpManager()
    {
        need_gold = new int[MAX_LEVEL];
        Array.Fill(need_gold, 1);
    }

    /// <summary>The SP price of the next level; -1 when there is none.</summary>
    public int getNeedGold(int current_level) =>
        current_level >= 0 && current_level < MAX_LEVEL ? need_gold[current_level] : -1;

    /// <summary>Milk damage.</summary>
    public int AdaptUpgrade01(int default_value, int upgrade_level) =>
        Capped(default_value + EFFECT_STAT01 * upgrade_level, MAX_STAT01);

    /// <summary>Hit-point percentage (from 100).</summary>
    public int AdaptUpgrade02(int default_value, int upgrade_level) =>
        Capped(default_value + EFFECT_STAT02 * upgrade_level, MAX_STAT02);

    /// <summary>Gold-reward percentage (from 100).</summary>
    public int AdaptUpgrade03(int default_value, int upgrade_level) =>
        Capped(default_value + EFFECT_STAT03 * upgrade_level, MAX_STAT03);

    // The uncapped increase the SP screen shows.
    public int AdaptUpgrade01(int upgrade_level) => EFFECT_STAT01 * upgrade_level;
    public int AdaptUpgrade02(int upgrade_level) => EFFECT_STAT02 * upgrade_level;
    public int AdaptUpgrade03(int upgrade_level) => EFFECT_STAT03 * upgrade_level;

    public int getMaxLevel() => MAX_LEVEL;
    public int getUpgradeMax01() => MAX_STAT01;
    public float getUpgradeMax02() => MAX_STAT02;
    public float getUpgradeMax03() => MAX_STAT03;

    /// <summary>
    /// value × percent / 100 in single precision, truncated toward zero: how the hit-point and
    /// gold-reward percentages are applied (102 at 101 % is 103; 33 at 115 % is 37).
    /// </summary>
    public static int ApplyPercent(int value, int percent)
    {
        float scaled = (float)value * (float)percent;
        float result = scaled / 100f;
        return (int)result;
    }

    private static int Capped(int value, int cap) => Math.Min(value, cap);
}
