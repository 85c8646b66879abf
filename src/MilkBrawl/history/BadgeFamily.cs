namespace MilkBrawl.History;

/// <summary>What an achievement's badge looks like: a mark written on it and its colour family.</summary>
public enum BadgeFamily { Kills, Wins, Feats, Tiers, Time }
