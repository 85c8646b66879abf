namespace MilkBrawl.Engine.Storage;

/// <summary>The store could not be opened because another running game holds the same data folder.</summary>
public sealed class ProfileLockedException(string folder)
    : Exception($"another MilkBrawl is already running with the data folder {folder}; close it first");
