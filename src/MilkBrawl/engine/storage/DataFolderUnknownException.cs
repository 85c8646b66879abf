namespace MilkBrawl.Engine.Storage;

/// <summary>Neither an option nor the platform names a per-user folder for the profile.</summary>
public sealed class DataFolderUnknownException()
    : Exception("there is no user folder to keep the profile in (is HOME set?); name one with --data-dir FOLDER or MILKBRAWL_DATA_DIR");
