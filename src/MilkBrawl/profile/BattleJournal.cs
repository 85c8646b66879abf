
namespace MilkBrawl.Profile;

/// <summary>
/// What a battle under way has counted so far (its kills and seconds), kept in the profile itself so that
/// every commit that carries a kill's gold carries the kill too. A battle that ends, or is left, removes it;
/// one still there at the next start was cut short (a crash, a kill of the process) and is counted then,
/// as leaving the battle is.
/// </summary>
public static class BattleJournal
{
    public const string KillKey = "battle_kill";
    public const string TimeKey = "battle_time";

    public static readonly IReadOnlyList<string> Keys = [KillKey, TimeKey];

    /// <summary>Notes the battle's kills and seconds so far; the next commit takes them to storage.</summary>
    public static void Keep(IPreferenceStore store, int kills, int seconds)
    {
        if (store.GetInt(KillKey) != kills || !store.HasKey(KillKey)) store.SetInt(KillKey, kills);
        if (store.GetInt(TimeKey) != seconds || !store.HasKey(TimeKey)) store.SetInt(TimeKey, seconds);
    }

    /// <summary>The battle left behind, if any (the journal stays until <see cref="Clear"/>).</summary>
    public static bool TryRead(IPreferenceStore store, out int kills, out int seconds)
    {
        kills = Math.Max(0, store.GetInt(KillKey));
        seconds = Math.Max(0, store.GetInt(TimeKey));
        return store.HasKey(KillKey) || store.HasKey(TimeKey);
    }

    public static void Clear(IPreferenceStore store)
    {
        store.DeleteKey(KillKey);
        store.DeleteKey(TimeKey);
    }
}
