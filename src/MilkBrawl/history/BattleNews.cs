using MilkBrawl.Battle;

namespace MilkBrawl.History;

/// <summary>What a finished battle brought beyond its report: the personal bests it beat and the achievements it earned.</summary>
public sealed record BattleNews(BattleReport Report, IReadOnlyList<BestKind> Bests, IReadOnlyList<Achievement> Earned, PersonalBests After);
