namespace MilkBrawl.Engine.Text;

/// <summary>The languages the game is written in.</summary>
public enum Language
{
    Korean,
    English,
}

public static class Languages
{
    /// <summary>The language a fresh install starts in.</summary>
    public const Language Default = Language.Korean;

    public static string Code(this Language l) => l == Language.English ? "en" : "ko";

    public static bool TryParse(string? code, out Language language)
    {
        switch (code?.Trim())
        {
            case "ko": language = Language.Korean; return true;
            case "en": language = Language.English; return true;
            default: language = Default; return false;
        }
    }

    public static IReadOnlyList<Language> All { get; } = [Language.Korean, Language.English];

    /// <summary>The language a system locale suggests ("ko_KR.UTF-8", "ko-KR", "ko"): Korean for Korean, else English.</summary>
    public static Language FromLocale(string? locale) =>
        locale != null && locale.Trim().StartsWith("ko", StringComparison.OrdinalIgnoreCase) ? Language.Korean : Language.English;
}
