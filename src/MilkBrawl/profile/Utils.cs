using System.Globalization;

namespace MilkBrawl.Profile;

/// <summary>Texts of profile numbers, the same whatever the system's language settings.</summary>
public static class Utils
{
    /// <summary>Digits in groups of three with commas ("1,000"); 0 gives the empty text.</summary>
    public static string GetThousandCommaText(int data) =>
        string.Format(CultureInfo.InvariantCulture, "{0:#,###}", data);

    /// <summary>
    /// A gold amount or price as the screens show it: the thousands text and " G". Zero reads "0 G", not the bare
    /// currency the empty thousands text would give.
    /// </summary>
    public static string GoldText(int gold) => (gold == 0 ? "0" : GetThousandCommaText(gold)) + " G";

    /// <summary>Seconds as "1h 11m 40s": hours unbounded, minutes and seconds two digits.</summary>
    public static string GetDetailTime(int s)
    {
        int hours = s / 3600;
        int minutes = s / 60 % 60;
        int seconds = s % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}h {1:D2}m {2:D2}s", hours, minutes, seconds);
    }

    /// <summary>a / b in single precision; 0 when b is 0.</summary>
    public static float DevideZero(int a, int b) => b == 0 ? 0f : (float)a / (float)b;
}
