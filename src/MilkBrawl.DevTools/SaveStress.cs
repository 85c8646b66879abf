using MilkBrawl.Profile;

namespace MilkBrawl.DevTools;

/// <summary>
/// Saves the whole profile every frame, each time in a new state, and says which state the loop has
/// committed ("committed K"), so a test that kills the game at random can check what is left on disk.
/// State K is made from K alone and differs from state K - 1 in every key; it starts after the state it finds.
/// </summary>
public sealed class SaveStress : Component, IOnCreate, IOnFrame
{
    public const string CommittedPrefix = "committed ";
    public const string StartPrefix = "save stress: starting after state ";

    private int _state;

    public void OnCreate()
    {
        // The stress is of the atomic replace itself: every frame's state goes to the disk, as fast as it can.
        Scene.Runtime.CommitInterval = TimeSpan.Zero;
        // The profile component is created first and has loaded the stored state, whose gold is its number.
        // Setting the next state at once keeps the profile's own start values from ever reaching the disk.
        _state = Math.Max(0, PrefsDatabase.instance.gold);
        DevLog.Write(StartPrefix + _state);
        Advance();
    }

    public void OnFrame()
    {
        // The loop commits at the end of each frame; while the store is dirty the last state has not reached
        // the disk yet (or its write failed and is being retried), so it stays the one being saved.
        if (Prefs.IsDirty) return;
        DevLog.Write(CommittedPrefix + _state);
        Advance();
    }

    private void Advance()
    {
        _state++;
        var profile = PrefsDatabase.instance;
        for (int i = 0; i < profile.ikey_list.Length; i++) profile.Field(i) = ValueOf(_state, i);
        profile.SaveAllDataTypeInt();
    }

    // Value ranges per key, kept inside what a load accepts unrepaired, each at least 2 wide.
    private static readonly (int Min, int Span)[] s_ranges = BuildRanges();

    private static (int, int)[] BuildRanges()
    {
        var r = new (int, int)[PrefKeys.All.Count];
        for (int i = 0; i < r.Length; i++)
        {
            r[i] = PrefKeys.All[i] switch
            {
                PrefKeys.Level => (1, 100),
                PrefKeys.Rank => (0, 6),
                PrefKeys.Select_Character => (0, PrefsDatabase.MAX_CHARACTER),
                PrefKeys.review_gift => (0, 2),
                var k when k.StartsWith(PrefKeys.UpgradeCharacterFamily, StringComparison.Ordinal) => (0, 31),
                var k when k.StartsWith(PrefKeys.UpgradeSpFamily, StringComparison.Ordinal) => (0, 201),
                var k when k.StartsWith(PrefKeys.CharacterFamily, StringComparison.Ordinal) => (0, 2),
                _ => (0, 1000),
            };
        }
        return r;
    }

    /// <summary>The value of the key at that index of the key list in state K; "Gold" holds K itself.</summary>
    public static int ValueOf(int state, int keyIndex)
    {
        if (keyIndex == 0) return state;
        var (min, span) = s_ranges[keyIndex];
        return min + (int)(((long)state + keyIndex) % span);
    }
}
