namespace MilkBrawl.Engine.Storage;

/// <summary>What reading one of the game's files found.</summary>
internal enum ReadOutcome { Read, Missing, NotRegular, TooLarge, Failed }
