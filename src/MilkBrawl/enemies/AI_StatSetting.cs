
namespace MilkBrawl.Enemies;

/// <summary>
/// What an enemy level means: rewards, hit points, armour and aim spread for levels 1 to 60.
/// Sits beside <see cref="AI_System"/> and copies its level's row into it before the first frame.
/// </summary>
public sealed class AI_StatSetting : Component, IOnCreate, IOnFirstFrame
{
    public const int MAX_LEVEL = 60;

    // Entry k belongs to level k + 1.
    public int[] exp = new int[MAX_LEVEL];
    public int[] gold = new int[MAX_LEVEL];
    public int[] hp = new int[MAX_LEVEL];
    public int[] armor = new int[MAX_LEVEL];
    public int[] aim = new int[MAX_LEVEL];

    public AI_System? ai_system;

    // Hand-tuned; a few steps (level 15, level 60) break the curve on purpose.
    private static readonly int[] s_exp =
    [
        30, 40, 50, 60, 70, 80, 90, 100, 120, 140,
        160, 180, 200, 220, 230, 260, 300, 360, 420, 500,
        600, 700, 800, 900, 1000, 1100, 1250, 1400, 1600, 1800,
        2000, 2200, 2400, 2600, 3000, 3400, 3800, 4200, 4600, 5200,
        5800, 6700, 8300, 9500, 11200, 13600, 14900, 16400, 18300, 21000,
        25000, 29000, 33000, 42000, 55000, 69000, 85000, 102000, 126000, 210000,
    ];

    private static readonly int[] s_gold =
    [
        50, 60, 70, 80, 90, 100, 110, 120, 130, 140,
        150, 160, 170, 180, 190, 200, 220, 240, 260, 280,
        300, 320, 340, 360, 380, 400, 430, 460, 490, 520,
        550, 580, 610, 640, 670, 700, 740, 780, 820, 860,
        900, 940, 980, 1020, 1060, 1100, 1150, 1200, 1250, 1300,
        1350, 1400, 1450, 1500, 1600, 1700, 1800, 2000, 2500, 4500,
    ];

    private static readonly int[] s_hp =
    [
        100, 120, 140, 160, 180, 200, 220, 240, 260, 280,
        300, 320, 340, 360, 380, 400, 420, 440, 460, 480,
        500, 520, 540, 560, 580, 600, 620, 640, 660, 680,
        700, 720, 740, 760, 780, 800, 840, 880, 920, 960,
        1000, 1040, 1080, 1120, 1160, 1200, 1260, 1320, 1380, 1440,
        1500, 1580, 1660, 1740, 1820, 1900, 2000, 2100, 2500, 6500,
    ];

    // One more point every second level.
    private static readonly int[] s_armor =
    [
        0, 0, 1, 1, 2, 2, 3, 3, 4, 4,
        5, 5, 6, 6, 7, 7, 8, 8, 9, 9,
        10, 10, 11, 11, 12, 12, 13, 13, 14, 14,
        15, 15, 16, 16, 17, 17, 18, 18, 19, 19,
        20, 20, 21, 21, 22, 22, 23, 23, 24, 24,
        25, 25, 26, 26, 27, 27, 28, 28, 29, 29,
    ];

    // One point tighter every fifth level, exact from level 51 on.
    private static readonly int[] s_aim =
    [
        10, 10, 10, 10, 10, 9, 9, 9, 9, 9,
        8, 8, 8, 8, 8, 7, 7, 7, 7, 7,
        6, 6, 6, 6, 6, 5, 5, 5, 5, 5,
        4, 4, 4, 4, 4, 3, 3, 3, 3, 3,
        2, 2, 2, 2, 2, 1, 1, 1, 1, 1,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
    ];

    public void OnCreate()
    {
        Array.Copy(s_exp, exp, MAX_LEVEL);
        Array.Copy(s_gold, gold, MAX_LEVEL);
        Array.Copy(s_hp, hp, MAX_LEVEL);
        Array.Copy(s_armor, armor, MAX_LEVEL);
        Array.Copy(s_aim, aim, MAX_LEVEL);
    }

    public void OnFirstFrame()
    {
        ai_system = Get<AI_System>();
        if (ai_system == null) return;
        int level = ai_system.level;
        // A level outside the tables keeps the template's own values.
        if (level < 1 || level > MAX_LEVEL) return;
        ai_system.exp = exp[level - 1];
        ai_system.gold = gold[level - 1];
        ai_system.health = hp[level - 1];
        ai_system.ai_aim = aim[level - 1];
        ai_system.armor = armor[level - 1];
    }
}
