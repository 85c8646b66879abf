/*
 * Keeps values in a dictionary and first-set order in a list; both must hold the same keys, since
 * the file store looks up each listed key when saving.
 */
namespace MilkBrawl.Engine.Storage;

/// <summary>A store that lives in memory only (tests, tools).</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, int> Values = new(StringComparer.Ordinal);
    protected readonly List<string> Order = new();

    public int GetInt(string key) => Values.TryGetValue(key, out var v) ? v : 0;
    public bool HasKey(string key) => Values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        // Must precede the write below, after which the key always exists.
        if (!Values.ContainsKey(key)) Order.Add(key);
        Values[key] = value;
        IsDirty = true;
    }

    public void DeleteKey(string key)
    {
        if (!Values.Remove(key)) return;
        // Set again later, the key goes last.
        Order.Remove(key);
        IsDirty = true;
    }

    public IReadOnlyList<string> Keys => Order;
    public bool IsDirty { get; protected set; }
    public int Commits { get; private set; }

    /// <summary>
    /// The file store calls this only after writing its file, so a failed save stays dirty.
    /// </summary>
    public virtual bool Commit()
    {
        Commits++;
        IsDirty = false;
        return true;
    }

    public Dictionary<string, int> Snapshot() => new(Values, StringComparer.Ordinal);
}
