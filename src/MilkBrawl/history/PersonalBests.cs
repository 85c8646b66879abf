using MilkBrawl.Battle;

namespace MilkBrawl.History;

/// <summary>
/// Personal bests over a set of battles: most kills, longest survival (seconds), most kills within one minute,
/// best accuracy (throws that landed, at most once each, over throws made, in battles of at least <see cref="MinThrows"/> throws) and
/// fewest hits taken in a won battle. A best no battle qualifies for is absent.
/// </summary>
public sealed class PersonalBests
{
    public const int MinThrows = 10;
    public static readonly BestKind[] All = Enum.GetValues<BestKind>();

    private readonly double?[] _values = new double?[All.Length];

    public double? this[BestKind kind] => _values[(int)kind];

    public static PersonalBests Of(IEnumerable<BattleReport> reports)
    {
        var b = new PersonalBests();
        foreach (var r in reports) b.Add(r);
        return b;
    }

    public void Add(BattleReport r)
    {
        foreach (var kind in All)
            if (ValueOf(r, kind) is double v && (this[kind] is not double best || Better(kind, v, best)))
                _values[(int)kind] = v;
    }

    /// <summary>The bests this battle beat (strictly), of those that were held before it.</summary>
    public List<BestKind> BeatenBy(BattleReport r)
    {
        var beaten = new List<BestKind>();
        foreach (var kind in All)
            if (ValueOf(r, kind) is double v && this[kind] is double best && Better(kind, v, best)) beaten.Add(kind);
        return beaten;
    }

    /// <summary>What a battle scores in one best, or null when it does not count for it.</summary>
    public static double? ValueOf(BattleReport r, BestKind kind) => kind switch
    {
        BestKind.MostKills => r.Kills,
        BestKind.LongestSurvival => Math.Floor(r.DurationSeconds),
        BestKind.MinuteKills => r.BestMinuteKills,
        BestKind.Accuracy => Throws(r) >= MinThrows ? (double)Landed(r) / Throws(r) : null,
        BestKind.FewestHitsInWin => r.Result == "cleared" ? HitsTaken(r) : null,
        _ => null,
    };

    private static bool Better(BestKind kind, double v, double best) => kind == BestKind.FewestHitsInWin ? v < best : v > best;

    public static int Throws(BattleReport r) => r.PlayerShotsFired.Sum();

    /// <summary>Throws that landed, at most the throws of each weapon: a milk shot counts a landing for every enemy it meets.</summary>
    public static int Landed(BattleReport r)
    {
        int sum = 0;
        for (int w = 0; w < r.PlayerShotsLanded.Length; w++) sum += Math.Min(r.PlayerShotsLanded[w], r.PlayerShotsFired[w]);
        return sum;
    }

    public static int HitsTaken(BattleReport r) => r.HitsByZone.Sum();
}
