namespace MilkBrawl.History;

/// <summary>The five personal bests the history page shows, by what they measure.</summary>
public enum BestKind { MostKills, LongestSurvival, MinuteKills, Accuracy, FewestHitsInWin }
