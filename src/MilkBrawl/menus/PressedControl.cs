using System.Globalization;

namespace MilkBrawl.Menus;

/// <summary>Reads which button a shared handler was called for: the scene's selected control.</summary>
internal static class PressedControl
{
    public static SceneObject? Of(Component handler) => handler.Scene.Controls().Selected;

    public static string? NameOf(Component handler) => Of(handler)?.Name;

    public static string? TagOf(Component handler) => Of(handler)?.Tag;

    /// <summary>The last two characters of a tag as a number ("Character03" gives 3); digits only.</summary>
    public static bool TryLastTwoDigits(string? tag, out int number)
    {
        number = 0;
        return tag is { Length: >= 2 }
            && int.TryParse(tag.AsSpan(tag.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }
}
