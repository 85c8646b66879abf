namespace MilkBrawl.Engine.Storage;

/// <summary>Persistent 32-bit integers by string key. A missing key reads 0; callers pass their own defaults.</summary>
public interface IPreferenceStore
{
    int GetInt(string key);
    bool HasKey(string key);
    void SetInt(string key, int value);
    /// <summary>Removes a key (nothing when absent); it reads as missing from then on.</summary>
    void DeleteKey(string key);
    /// <summary>Keys in the order they were first set.</summary>
    IReadOnlyList<string> Keys { get; }
    /// <summary>True when something was set since the last successful commit.</summary>
    bool IsDirty { get; }
    /// <summary>Writes the values to storage; false when that failed (it is retried at the next commit).</summary>
    bool Commit();
}
