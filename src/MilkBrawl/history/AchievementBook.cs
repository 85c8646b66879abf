/*
 * Keeps running counters over battles and the time each achievement was earned, and stores both as
 * JSON. Add counts a report in, then asks NewlyMet which achievements the new counters reach and
 * records them; With does the counting on a copy, so NewlyMet can preview a battle still running.
 * Load, Parse, ToBytes and Save handle the file, reaching the counters by index through
 * CounterNames and Counter. Add does not write to disk, so Save must follow it for the result to
 * last.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using MilkBrawl.Battle;

namespace MilkBrawl.History;

/// <summary>
/// What the achievements are measured on, counted from every battle's report as it ends (so they outlast the
/// history's bound and a cleared history), and which achievements were earned when. Kept in "achievements.json"
/// in the data folder, written whole like the history.
/// </summary>
public sealed class AchievementBook
{
    public const string FileName = "achievements.json";
    public const int MaxBytes = 256 * 1024;
    public const int CollectorItems = 15;
    public const int FewHits = 5;
    public const int SharpThrows = 30;
    public const double SharpShare = 0.6;

    /// <summary>
    /// A counter added here is stored only if it also gets a name in CounterNames and a case in
    /// Counter.
    /// </summary>
    public int Battles, Wins, TotalKills, TotalSeconds, MostKills, BestMinuteKills, BestBlastKills;
    public int NoHealWins, FewHitWins, MostHeadHitsInWin, SharpBattles, MostItems, BestRank;
    /// <summary>One bit per character index that has been taken into a battle.</summary>
    public int CharactersPlayed;

    private readonly Dictionary<string, DateTime> _earned = new(StringComparer.Ordinal);
    /// <summary>
    /// The first asks the next Save to keep the unreadable file before writing; the second holds
    /// back repeated log lines while saving keeps failing.
    /// </summary>
    private bool _keepAsidePending, _failureReported;

    /// <summary>
    /// Null for an in-memory book, which makes Save do nothing.
    /// </summary>
    public string? Folder { get; private set; }

    public IReadOnlyDictionary<string, DateTime> Earned => _earned;

    public bool Has(string id) => _earned.ContainsKey(id);

    /// <summary>The book with one more battle counted in, without earning anything (the toast in a battle under way).</summary>
    public AchievementBook With(BattleReport r)
    {
        // The clone is shallow: the counters are copied but the _earned dictionary is shared, so
        // the copy is for measuring only. Calling Add on it would record achievements in this book
        // too.
        var copy = (AchievementBook)MemberwiseClone();
        copy.Count(r);
        return copy;
    }

    /// <summary>Counts a finished battle in and returns the achievements it earned, in list order (practice games count for nothing).</summary>
    public List<Achievement> Add(BattleReport r, DateTime whenUtc)
    {
        var earned = new List<Achievement>();
        if (r.Practice) return earned;
        // Counting comes first, because NewlyMet measures the updated counters.
        Count(r);
        // NewlyMet returns a finished list, so writing to _earned inside the loop does not disturb
        // its Has checks.
        foreach (var a in NewlyMet(this)) { _earned[a.Id] = whenUtc; earned.Add(a); }
        return earned;
    }

    /// <summary>Achievements met by a book that this one has not earned yet.</summary>
    public List<Achievement> NewlyMet(AchievementBook measured) =>
        Achievement.All.Where(a => !Has(a.Id) && a.Met(measured)).ToList();

    private void Count(BattleReport r)
    {
        if (r.Practice) return;
        bool won = r.Result == "cleared";
        Battles++;
        TotalKills += r.Kills;
        // Each battle is rounded down by itself: two of 59.9 seconds add 118, not 119.
        TotalSeconds += (int)Math.Floor(r.DurationSeconds);
        MostKills = Math.Max(MostKills, r.Kills);
        BestMinuteKills = Math.Max(BestMinuteKills, r.BestMinuteKills);
        BestBlastKills = Math.Max(BestBlastKills, r.BestBlastKills);
        MostItems = Math.Max(MostItems, r.ItemsPicked.Sum());
        BestRank = Math.Max(BestRank, Math.Max(r.RankBefore, r.RankAfter));
        // Stops at bit 30 so the mask never turns negative; Parse raises negative counters to 0,
        // which would wipe it.
        if (r.Character is >= 0 and < 31) CharactersPlayed |= 1 << r.Character;
        int throws = PersonalBests.Throws(r);
        // With 30 throws at least 18 must land; with 29 the battle does not qualify, whatever the
        // share.
        if (throws >= SharpThrows && PersonalBests.Landed(r) >= SharpShare * throws) SharpBattles++;
        // Everything above counts for lost and abandoned battles too; what follows needs a win.
        if (!won) return;
        Wins++;
        if (r.HealsUsed == 0) NoHealWins++;
        if (PersonalBests.HitsTaken(r) <= FewHits) FewHitWins++;
        MostHeadHitsInWin = Math.Max(MostHeadHitsInWin, r.HitsOn("head"));
    }

    // ---- the file --------------------------------------------------------------------------------------

    private static readonly string[] CounterNames =
        ["battles", "wins", "total_kills", "total_seconds", "most_kills", "best_minute_kills", "best_blast_kills",
         "no_heal_wins", "few_hit_wins", "most_head_hits_in_win", "sharp_battles", "most_items", "best_rank", "characters_played"];

    /// <summary>
    /// Returns a reference, so Parse can assign through it and ToBytes can read through it. The
    /// case order must match CounterNames, since the index is the only link between a stored name
    /// and its field; an index without a case of its own lands on CharactersPlayed.
    /// </summary>
    private ref int Counter(int i)
    {
        switch (i)
        {
            case 0: return ref Battles;
            case 1: return ref Wins;
            case 2: return ref TotalKills;
            case 3: return ref TotalSeconds;
            case 4: return ref MostKills;
            case 5: return ref BestMinuteKills;
            case 6: return ref BestBlastKills;
            case 7: return ref NoHealWins;
            case 8: return ref FewHitWins;
            case 9: return ref MostHeadHitsInWin;
            case 10: return ref SharpBattles;
            case 11: return ref MostItems;
            case 12: return ref BestRank;
            default: return ref CharactersPlayed;
        }
    }

    public static AchievementBook InMemory() => new();

    /// <summary>Reads the folder's book; a missing one is empty, a damaged one is set aside (one log line) and starts empty.</summary>
    public static AchievementBook Load(string folder)
    {
        var book = new AchievementBook { Folder = folder };
        var path = Path.Combine(folder, FileName);
        var outcome = DataFiles.ReadBounded(path, MaxBytes, out var bytes, out var why);
        if (outcome == ReadOutcome.Missing) return book;
        if (outcome == ReadOutcome.Read && book.Parse(bytes, out why)) return book;
        DevLog.Write($"achievements {path} {why}; they start again from the next battle");
        // Starts from a fresh book because Parse may have filled some counters before it failed.
        // The file is left alone here; the flag makes the next Save call KeepAside first.
        book = new AchievementBook { Folder = folder, _keepAsidePending = outcome != ReadOutcome.Failed };
        return book;
    }

    private bool Parse(byte[] bytes, out string why)
    {
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty("counters", out var c) || c.ValueKind != JsonValueKind.Object
                || !o.TryGetProperty("earned", out var e) || e.ValueKind != JsonValueKind.Object)
            {
                why = "is not an achievements file";
                return false;
            }
            // A missing counter stays 0 and a negative one becomes 0, but a value that is not a
            // 32-bit integer throws and rejects the whole file.
            for (int i = 0; i < CounterNames.Length; i++)
                if (c.TryGetProperty(CounterNames[i], out var v)) Counter(i) = Math.Max(0, v.GetInt32());
            // Unknown ids and text that does not parse as a date are skipped, and so are gone
            // after the next Save. A value of another type, such as a number, throws and rejects
            // the file.
            foreach (var p in e.EnumerateObject())
                if (Achievement.Find(p.Name) != null && DateTime.TryParse(p.Value.GetString(), CultureInfo.InvariantCulture,
                        DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
                    _earned[p.Name] = when;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            why = "is damaged (" + ex.Message + ")";
            return false;
        }
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("counters");
            for (int i = 0; i < CounterNames.Length; i++) w.WriteNumber(CounterNames[i], Counter(i));
            w.WriteEndObject();
            w.WriteStartObject("earned");
            // Going through the achievement list rather than the dictionary gives the file a fixed
            // order. Times are cut to whole seconds, and the Z suffix requires them to be UTC
            // already, as nothing converts them here.
            foreach (var a in Achievement.All)
                if (_earned.TryGetValue(a.Id, out var when)) w.WriteString(a.Id, when.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Must come after the writer's block: disposing the writer flushes its buffered JSON, and
        // an earlier newline would land in front of it.
        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }

    /// <summary>Writes the book whole; false (one log line until it works again) when it could not.</summary>
    public bool Save()
    {
        if (Folder == null) return true;
        var path = Path.Combine(Folder, FileName);
        try
        {
            if (_keepAsidePending) HistoryFiles.KeepAside(path);
            // Cleared only once KeepAside has returned, so if that throws, the next Save tries it
            // again before overwriting anything.
            _keepAsidePending = false;
            HistoryFiles.WriteWhole(Folder, path, ToBytes());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the first failure in a row is logged; a successful save resets the flag. The
            // counters stay in memory, so a later Save writes them.
            if (!_failureReported) DevLog.Write($"achievements could not be saved to {path} ({e.Message}); they go with the next battle");
            _failureReported = true;
            return false;
        }
        _failureReported = false;
        return true;
    }

    public override string ToString() => Encoding.UTF8.GetString(ToBytes());
}
