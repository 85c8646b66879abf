using System.Globalization;

namespace MilkBrawl.Tests.Support;

/// <summary>Sizes and seeds of the reliability runs: small for CI, set larger through an environment variable.</summary>
public static class RunSize
{
    public static int From(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}
