
namespace MilkBrawl.Menus;

/// <summary>
/// The game's page in the app store: a fixed prefix and the store package identifier. The identifier is a
/// setting (the gift button's field, overridable by the environment) and is checked before it goes into a link.
/// </summary>
public static class StoreLink
{
    public const string Prefix = "market://details?id=";
    public const string DefaultPackageId = "com.milkbrawl.game";
    public const string EnvironmentVariable = "MILKBRAWL_STORE_ID";
    private const int MaxLength = 150;

    /// <summary>Letters, digits, dots and underscores only, so nothing else can ride along in the link.</summary>
    public static bool IsValidPackageId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxLength) return false;
        foreach (char ch in id)
            if (!(ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '.' or '_')) return false;
        return true;
    }

    /// <summary>
    /// The identifier to use: the environment's when set, else the configured one; null (and one log line)
    /// when the one chosen is not a valid identifier.
    /// </summary>
    public static string? ResolvePackageId(string? configured)
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        string? id = string.IsNullOrEmpty(fromEnvironment) ? configured : fromEnvironment;
        if (IsValidPackageId(id)) return id;
        string source = string.IsNullOrEmpty(fromEnvironment) ? "the gift button's setting" : EnvironmentVariable;
        DevLog.Warn($"store package identifier from {source} is not valid (letters, digits, dots, underscores); the store page is not opened");
        return null;
    }

    /// <summary>The store link of a valid identifier.</summary>
    public static string For(string packageId) =>
        IsValidPackageId(packageId) ? Prefix + packageId : throw new ArgumentException("not a valid store package identifier", nameof(packageId));
}
