using MilkBrawl.Battle;

namespace MilkBrawl.Menus;

/// <summary>
/// The one line a lost battle's results card gives as what to try next, picked from the battle's report by the
/// first of these that holds: a long stretch with nothing to throw (when it began); one source of damage that did
/// at least <see cref="DominantShare"/> of it all (which one); few milk throws landing; else keep moving.
/// </summary>
public readonly record struct LossHint(string Key, params string[] Args)
{
    /// <summary>Seconds with nothing to throw that count as having run out.</summary>
    public const double OutOfAmmoSeconds = 10;
    /// <summary>The share of the damage taken that makes one source the one to name.</summary>
    public const double DominantShare = 0.4;
    /// <summary>Milk throws it takes before their aim is judged, and the share landed under which it is.</summary>
    public const int AimThrows = 20;
    public const double PoorAim = 0.25;

    /// <param name="texts">The language the card writes the hint's time and counts in.</param>
    public static LossHint For(BattleReport r, StringTable texts)
    {
        if (r.AmmoOutLongestSeconds >= OutOfAmmoSeconds && r.AmmoOutLongestAt >= 0)
            return new LossHint("results.hint.ammo", ResultsCard.Clock(texts, (int)r.AmmoOutLongestAt));
        int taken = r.DamageTaken;
        if (taken > 0)
        {
            int most = 0;
            for (int i = 1; i < r.DamageByZone.Length; i++)
                if (r.DamageByZone[i] > r.DamageByZone[most]) most = i;
            if (r.DamageByZone[most] >= DominantShare * taken) return new LossHint("results.hint." + BattleReport.DamageSources[most]);
        }
        int fired = r.PlayerShotsFired[0], landed = r.PlayerShotsLanded[0];
        if (fired >= AimThrows && landed < PoorAim * fired)
            return new LossHint("results.hint.aim", ResultsCard.Num(landed), ResultsCard.Num(fired));
        return new LossHint("results.hint.move");
    }

    public string Text(StringTable texts) => Args.Length == 0 ? texts[Key] : texts.Format(Key, Args);
}
