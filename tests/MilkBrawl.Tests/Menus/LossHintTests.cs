using MilkBrawl.Battle;
using MilkBrawl.Menus;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Menus;

/// <summary>Which line a lost battle's card gives as what to try next, for worked examples of reports.</summary>
[Covers("menus", "battle", "engine/text")]
public class LossHintTests
{
    /// <summary>A report from a short description: "out=S@T" (longest stretch with nothing to throw, from T), "head=N" (damage), "milk=F/L".</summary>
    private static BattleReport Report(string facts)
    {
        var r = new BattleReport { Result = "died" };
        foreach (var fact in facts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (fact[..fact.IndexOf('=')], fact[(fact.IndexOf('=') + 1)..]);
            if (name == "out")
            {
                var parts = value.Split('@');
                r.AmmoOutLongestSeconds = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
                r.AmmoOutSeconds = r.AmmoOutLongestSeconds;
                r.AmmoOutLongestAt = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            }
            else if (name == "milk")
            {
                var parts = value.Split('/');
                r.PlayerShotsFired[0] = int.Parse(parts[0]);
                r.PlayerShotsLanded[0] = int.Parse(parts[1]);
            }
            else r.DamageByZone[Array.IndexOf(BattleReport.DamageSources, name)] = int.Parse(value);
        }
        return r;
    }

    [Theory]
    // Running dry for long enough comes first, whatever else happened; it says when.
    [InlineData("out=28@130 head=90 milk=40/2", "Nothing left to throw at 2m 10s: pick up milk before you run dry")]
    [InlineData("out=10@61.9", "Nothing left to throw at 1m 01s: pick up milk before you run dry")]
    // Under ten seconds dry is no hint: the damage is.
    [InlineData("out=9.9@50 head=50 body=50", "Most damage came from head hits: keep moving side to side")]
    [InlineData("head=10 body=20 leg=70", "Most damage came from leg hits: keep moving and jump")]
    [InlineData("skill=45 head=30 body=25", "Most damage came from skill shots: step aside when one comes")]
    [InlineData("blast=40 body=30 arm=30", "Most damage came from blasts: run clear of a landing banana")]
    [InlineData("fall=100", "Most damage came from falls: keep away from the edges")]
    // A tie at the top goes to the first source in the report's order.
    [InlineData("arm=40 body=40 leg=20", "Most damage came from body hits: keep moving, throw from cover")]
    // No source with 40 %: the aim is looked at (20 throws at least, under a quarter landed), else keep moving.
    [InlineData("head=39 body=31 arm=30 milk=1200/299", "Only 299 of 1,200 milk throws hit: aim at the enemy's middle")]
    [InlineData("head=35 body=35 arm=30 milk=20/4", "Only 4 of 20 milk throws hit: aim at the enemy's middle")]
    [InlineData("milk=40/10", "Keep moving: a player standing still is easy to hit")]
    [InlineData("milk=19/0", "Keep moving: a player standing still is easy to hit")]
    [InlineData("", "Keep moving: a player standing still is easy to hit")]
    public void The_first_rule_that_holds_gives_the_line(string facts, string line)
    {
        var texts = new StringTable(Language.English);
        Assert.Equal(line, LossHint.For(Report(facts), texts).Text(texts));
    }

    [Theory]
    [InlineData("out=15@4325", "72분 05초에 던질 것이 다 떨어졌어요: 떨어지기 전에 우유를 주우세요")]
    [InlineData("milk=2500/601 body=10 head=10 arm=10", "우유 2,500발 중 601발만 맞았어요: 적의 몸 가운데를 노리세요")]
    [InlineData("head=3", "머리에 맞은 피해가 가장 컸어요: 좌우로 계속 움직이세요")]
    public void In_Korean_the_line_keeps_the_card_s_time_form_and_thousands_separators(string facts, string line)
    {
        var texts = new StringTable(Language.Korean);
        Assert.Equal(line, LossHint.For(Report(facts), texts).Text(texts));
    }
}
