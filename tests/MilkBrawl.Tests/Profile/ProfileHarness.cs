/*
 * Gives the profile tests a real PrefsDatabase without the rest of the game. Store prepares the
 * saved numbers, Host builds a headless host around them, and Load runs the scene whose one object
 * carries the profile. Field and KeyTable then let a test walk the stored keys and compare them
 * with the fields. Both are spelled out by hand, so a mistake in the game's own key list cannot
 * confirm itself.
 */
using MilkBrawl.Profile;

namespace MilkBrawl.Tests.Profile;

/// <summary>A one-object scene holding a profile, run through the headless host.</summary>
internal static class ProfileHarness
{
    public const string SceneName = "ProfileOnly";

    public static HeadlessHost Host(IPreferenceStore store, int seed = 1)
    {
        // The lambda makes a new PrefsDatabase for a scene load, so loading again on one host acts
        // as a restart and not as a reuse of the old object.
        var registry = new SceneRegistry()
            .Register(SceneName, scene => scene.Create("Profile").Add(new PrefsDatabase()));
        return new HeadlessHost(registry, seed: seed, prefs: store);
    }

    /// <summary>Starts (or restarts) the scene and returns the profile it made current.</summary>
    public static PrefsDatabase Load(HeadlessHost host)
    {
        var scene = host.Load(SceneName);
        var profile = scene.FindComponent<PrefsDatabase>()!;
        // The static instance must follow the newest load, since game code reaches the profile
        // through it.
        Assert.Same(profile, PrefsDatabase.instance);
        return profile;
    }

    /// <summary>
    /// Sets the values but does not call Commit. With no arguments the store is empty, which stands
    /// for a first start.
    /// </summary>
    public static MemoryPreferenceStore Store(params (string Key, int Value)[] values)
    {
        var store = new MemoryPreferenceStore();
        foreach (var (k, v) in values) store.SetInt(k, v);
        return store;
    }

    /// <summary>The field behind each stored key, written out from the key table on its own.</summary>
    public static int Field(PrefsDatabase p, string key) => key switch
    {
        "Gold" => p.gold,
        "Level" => p.level,
        "Exp" => p.exp,
        "SP" => p.sp,
        "Rank" => p.rank,
        "Select_Character" => p.select_character,
        "current_kill" => p.current_kill,
        "total_kill" => p.total_kill,
        "most_kill" => p.most_kill,
        "total_death" => p.total_death,
        "total_time" => p.total_time,
        "most_time" => p.most_time,
        "review_gift" => p.review_gift,
        "sensitivity" => p.sensitivity,
        _ when key.StartsWith("Upgrade_Character", StringComparison.Ordinal) => p.upgrade_character[Number(key) - 1],
        _ when key.StartsWith("Upgrade_SP", StringComparison.Ordinal) => p.upgrade_sp[Number(key) - 1],
        _ when key.StartsWith("Character", StringComparison.Ordinal) => p.character[Number(key) - 1],
        _ when key.StartsWith("Item", StringComparison.Ordinal) => p.item[Number(key) - 1],
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// Reads the last two characters as a number counted from 1, so "Upgrade_SP03" gives 3 and
    /// Field reads index 2. A numbered key must end in two digits, or the parse throws.
    /// </summary>
    private static int Number(string key) => int.Parse(key[^2..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The order matters as well as the names, because tests compare this list as a sequence with
    /// the keys a store holds. A new key needs an entry here and a case in Field.
    /// </summary>
    public static readonly string[] KeyTable =
    [
        "Gold", "Level", "Exp", "SP", "Rank", "Select_Character",
        "Character01", "Character02", "Character03", "Character04", "Character05", "Character06", "Character07",
        "Item01", "Item02", "Item03", "Item04",
        "current_kill", "total_kill", "most_kill", "total_death", "total_time", "most_time",
        "Upgrade_Character01", "Upgrade_Character02", "Upgrade_Character03", "Upgrade_Character04",
        "Upgrade_Character05", "Upgrade_Character06", "Upgrade_Character07",
        "Upgrade_SP01", "Upgrade_SP02", "Upgrade_SP03",
        "review_gift", "sensitivity",
    ];
}
