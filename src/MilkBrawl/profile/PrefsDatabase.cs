using System.Runtime.CompilerServices;

namespace MilkBrawl.Profile;

/// <summary>
/// The player's saved profile. Every scene holds one; the latest one created is <see cref="instance"/>,
/// and everyone reads and changes its fields directly, calling <see cref="SaveAllDataTypeInt"/> when a change must stay.
/// </summary>
[NotRecycled]
public sealed class PrefsDatabase : Component, IOnCreate
{
    public const int MAX_CHARACTER = 7;
    public const int MAX_ITEM = 4;
    public const int MAX_SP_UPGRADE = 3;

    /// <summary>The profile of the running scene: the most recently created one. Never cleared.</summary>
    public static PrefsDatabase instance = null!;

    public int gold;
    public int level = 1;
    public int exp;
    public int sp;
    public int rank;
    public int select_character;
    public int[] character = new int[MAX_CHARACTER];
    public int[] upgrade_character = new int[MAX_CHARACTER];
    public int[] upgrade_sp = new int[MAX_SP_UPGRADE];
    public int[] item = new int[MAX_ITEM];
    public int current_kill;
    public int total_kill;
    public int most_kill;
    public int total_death;
    public int total_time;
    public int most_time;
    public int review_gift;
    public int sensitivity;

    /// <summary>The key of each stored value, in the order the whole profile is written.</summary>
    public string[] ikey_list = PrefKeys.All.ToArray();

    // Where each family starts in the key list.
    private const int CharacterAt = 6;
    private const int ItemAt = CharacterAt + MAX_CHARACTER;
    private const int CurrentKillAt = ItemAt + MAX_ITEM;
    private const int UpgradeCharacterAt = CurrentKillAt + 6;
    private const int UpgradeSpAt = UpgradeCharacterAt + MAX_CHARACTER;
    private const int ReviewGiftAt = UpgradeSpAt + MAX_SP_UPGRADE;

    // The bounds the rest of the game indexes with; a hand-edited or old save is pulled inside them.
    private const int MAX_RANK = 5;
    private const int MAX_LEVEL = 100;
    private const int MAX_CHARACTER_UPGRADE = 30;
    private const int MAX_SP_LEVEL = 200;

    public void OnCreate()
    {
        instance = this;
        GameInit();
    }

    private void GameInit()
    {
        NoteMissingAndUnknownKeys();
        gold = LoadDataTypeInt(PrefKeys.Gold);
        level = LoadDataTypeInt(PrefKeys.Level);
        exp = LoadDataTypeInt(PrefKeys.Exp);
        sp = LoadDataTypeInt(PrefKeys.SP);
        rank = LoadDataTypeInt(PrefKeys.Rank);
        select_character = LoadDataTypeInt(PrefKeys.Select_Character);

        // The first character is always owned; its stored flag is never read.
        character[0] = 1;
        for (int i = 1; i < MAX_CHARACTER; i++) character[i] = LoadDataTypeInt(PrefKeys.Character(i));
        for (int i = 0; i < MAX_CHARACTER; i++) upgrade_character[i] = LoadDataTypeInt(PrefKeys.UpgradeCharacter(i));
        for (int i = 0; i < MAX_SP_UPGRADE; i++) upgrade_sp[i] = LoadDataTypeInt(PrefKeys.UpgradeSp(i));
        total_kill = LoadDataTypeInt(PrefKeys.total_kill);
        most_kill = LoadDataTypeInt(PrefKeys.most_kill);
        total_death = LoadDataTypeInt(PrefKeys.total_death);
        total_time = LoadDataTypeInt(PrefKeys.total_time);
        most_time = LoadDataTypeInt(PrefKeys.most_time);
        review_gift = LoadDataTypeInt(PrefKeys.review_gift);
        sensitivity = LoadDataTypeInt(PrefKeys.sensitivity);

        if (gold < 0) gold = Repaired(PrefKeys.Gold, gold, 0, "below 0");
        RepairOutOfRange();

        // A battle the last run never finished (a crash, a killed process) counts now as leaving it does, once:
        // the journal goes with the same save that records it.
        if (BattleJournal.TryRead(Prefs, out int kills, out int seconds))
        {
            current_kill = kills;
            int r = BattleRecords.RecordLeft(this, seconds, new RankManager());
            DevLog.Warn($"profile: a battle cut short ({kills} kills, {seconds} s) was counted as left, with a death (rank {r})");
        }

        // Every scene starts with a fresh battle kit and no kills; the stored ones are never read.
        item[0] = 3;
        item[1] = 3;
        item[2] = 30;
        item[3] = 10;
        current_kill = 0;

        SaveAllDataTypeInt();
    }

    // Stores whose keys were already looked over in this run; every later load sees the complete profile it saved.
    private static readonly ConditionalWeakTable<IPreferenceStore, object> s_lookedOver = new();

    // Overwritten at every load, so their absence means nothing.
    private static readonly HashSet<string> s_notRead =
        [PrefKeys.Character(0), PrefKeys.current_kill, .. Enumerable.Range(0, MAX_ITEM).Select(PrefKeys.Item)];

    /// <summary>
    /// One line about a profile file that is not the complete one this version writes: which keys take
    /// their defaults, and which keys it does not know (they stay in the store, for the version that wrote them).
    /// </summary>
    private void NoteMissingAndUnknownKeys()
    {
        // Only a profile file can come from another version; stores in memory are for tests and tools.
        if (Prefs is not FilePreferenceStore file || file.Keys.Count == 0 || !s_lookedOver.TryAdd(file, s_notRead)) return;
        var known = new HashSet<string>(ikey_list.Concat(BattleJournal.Keys), StringComparer.Ordinal);
        var reported = file.UnreadableKeys;
        var missing = ikey_list.Where(k => !Prefs.HasKey(k) && !s_notRead.Contains(k) && !reported.Contains(k)).ToList();
        var unknown = Prefs.Keys.Where(k => !known.Contains(k)).ToList();
        var parts = new List<string>();
        if (missing.Count > 0)
            parts.Add($"{Count(missing.Count)} missing and take{(missing.Count == 1 ? "s its" : " their")} default ({string.Join(", ", missing)})");
        if (unknown.Count > 0)
            parts.Add($"{Count(unknown.Count)} not used by this version and kept as {(unknown.Count == 1 ? "it is" : "they are")} ({string.Join(", ", unknown.Take(10))}{(unknown.Count > 10 ? ", …" : "")})");
        if (parts.Count > 0) DevLog.Warn($"profile: {string.Join("; ", parts)}");

        static string Count(int n) => n == 1 ? "1 key is" : $"{n} keys are";
    }

    /// <summary>Pulls stored values back inside the ranges the game indexes with, one log line per key.</summary>
    private void RepairOutOfRange()
    {
        level = InRange(PrefKeys.Level, level, 1, MAX_LEVEL);
        exp = NotNegative(PrefKeys.Exp, exp);
        sp = NotNegative(PrefKeys.SP, sp);
        rank = InRange(PrefKeys.Rank, rank, 0, MAX_RANK);
        if (select_character < 0 || select_character >= MAX_CHARACTER)
            select_character = Repaired(PrefKeys.Select_Character, select_character, 0, $"outside 0..{MAX_CHARACTER - 1}");
        for (int i = 1; i < MAX_CHARACTER; i++)
            if (character[i] is not (0 or 1))
                character[i] = Repaired(PrefKeys.Character(i), character[i], 0, "neither 0 nor 1");
        total_kill = NotNegative(PrefKeys.total_kill, total_kill);
        most_kill = NotNegative(PrefKeys.most_kill, most_kill);
        total_death = NotNegative(PrefKeys.total_death, total_death);
        total_time = NotNegative(PrefKeys.total_time, total_time);
        most_time = NotNegative(PrefKeys.most_time, most_time);
        for (int i = 0; i < MAX_CHARACTER; i++)
            upgrade_character[i] = InRange(PrefKeys.UpgradeCharacter(i), upgrade_character[i], 0, MAX_CHARACTER_UPGRADE);
        for (int i = 0; i < MAX_SP_UPGRADE; i++)
            upgrade_sp[i] = InRange(PrefKeys.UpgradeSp(i), upgrade_sp[i], 0, MAX_SP_LEVEL);
        review_gift = NotNegative(PrefKeys.review_gift, review_gift);
    }

    private static int InRange(string key, int value, int min, int max) =>
        value < min ? Repaired(key, value, min, $"outside {min}..{max}")
        : value > max ? Repaired(key, value, max, $"outside {min}..{max}")
        : value;

    private static int NotNegative(string key, int value) =>
        value < 0 ? Repaired(key, value, 0, "below 0") : value;

    private static int Repaired(string key, int stored, int used, string why)
    {
        DevLog.Warn($"profile: stored \"{key}\" = {stored} is {why}; using {used}");
        return used;
    }

    /// <summary>The value stored under the key, or its default when absent: 1000 for "Gold", 1 for "Level", else 0.</summary>
    public int LoadDataTypeInt(string key)
    {
        if (Prefs.HasKey(key)) return Prefs.GetInt(key);
        return key switch
        {
            PrefKeys.Gold => 1000,
            PrefKeys.Level => 1,
            _ => 0,
        };
    }

    public void SaveDataTypeInt(string key, int data) => Prefs.SetInt(key, data);

    /// <summary>Sets every value under its key, in key order. Committing to storage is the store's business.</summary>
    public void SaveAllDataTypeInt()
    {
        for (int i = 0; i < ikey_list.Length; i++) Prefs.SetInt(ikey_list[i], ValueAt(i));
    }

    private int ValueAt(int index) => Field(index);

    /// <summary>The field behind the key at that index of <see cref="ikey_list"/>.</summary>
    public ref int Field(int index)
    {
        switch (index)
        {
            case 0: return ref gold;
            case 1: return ref level;
            case 2: return ref exp;
            case 3: return ref sp;
            case 4: return ref rank;
            case 5: return ref select_character;
            case < ItemAt and >= CharacterAt: return ref character[index - CharacterAt];
            case < CurrentKillAt and >= ItemAt: return ref item[index - ItemAt];
            case CurrentKillAt: return ref current_kill;
            case CurrentKillAt + 1: return ref total_kill;
            case CurrentKillAt + 2: return ref most_kill;
            case CurrentKillAt + 3: return ref total_death;
            case CurrentKillAt + 4: return ref total_time;
            case CurrentKillAt + 5: return ref most_time;
            case < UpgradeSpAt and >= UpgradeCharacterAt: return ref upgrade_character[index - UpgradeCharacterAt];
            case < ReviewGiftAt and >= UpgradeSpAt: return ref upgrade_sp[index - UpgradeSpAt];
            case ReviewGiftAt: return ref review_gift;
            case ReviewGiftAt + 1: return ref sensitivity;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    /// <summary>A brand-new profile with more gold and some SP to try things; the battle kit is kept.</summary>
    public void ResetAllData()
    {
        gold = 10000;
        level = 1;
        exp = 0;
        sp = 10;
        rank = 0;
        select_character = 0;
        character[0] = 1;
        for (int i = 1; i < MAX_CHARACTER; i++) character[i] = 0;
        Array.Clear(upgrade_character);
        Array.Clear(upgrade_sp);
        ClearRecords();
        review_gift = 0;
        sensitivity = 0;
        SaveAllDataTypeInt();
    }

    /// <summary>Clears the battle records and the rank; progress, roster and settings stay.</summary>
    public void ResetData()
    {
        rank = 0;
        ClearRecords();
        SaveAllDataTypeInt();
    }

    private void ClearRecords()
    {
        current_kill = 0;
        total_kill = 0;
        most_kill = 0;
        total_death = 0;
        total_time = 0;
        most_time = 0;
    }

    /// <summary>Developer aid: a random rank, to look at the harder enemy mixes.</summary>
    public void TestButton()
    {
        rank = Random.Range(0, 6);
        SaveAllDataTypeInt();
    }
}
