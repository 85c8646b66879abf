/*
 * Pins the text and division helpers: grouped numbers, gold amounts, play time and a quotient that
 * tolerates a zero divisor. The last test repeats two of the texts under an altered culture.
 */
using System.Globalization;
using MilkBrawl.Profile;
using MilkBrawl.Tests.Support;

namespace MilkBrawl.Tests.Profile;

[Covers("profile")]
public class UtilsTests
{
    /// <summary>
    /// Zero gives an empty text here, while GoldText writes it out as "0 G".
    /// </summary>
    [Theory]
    [InlineData(5, "5")]
    [InlineData(100, "100")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(10000, "10,000")]
    [InlineData(1000000, "1,000,000")]
    [InlineData(-1500, "-1,500")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    [InlineData(0, "")]
    public void Thousands_text(int value, string text) => Assert.Equal(text, Utils.GetThousandCommaText(value));

    [Theory]
    [InlineData(0, "0 G")]
    [InlineData(5, "5 G")]
    [InlineData(1000, "1,000 G")]
    [InlineData(-1500, "-1,500 G")]
    public void Gold_text_shows_zero_as_0_G(int value, string text) => Assert.Equal(text, Utils.GoldText(value));

    /// <summary>
    /// Hours are neither padded nor turned into days, while minutes and seconds take two digits.
    /// 4300 is 3600 + 11 × 60 + 40.
    /// </summary>
    [Theory]
    [InlineData(0, "0h 00m 00s")]
    [InlineData(60, "0h 01m 00s")]
    [InlineData(65, "0h 01m 05s")]
    [InlineData(3599, "0h 59m 59s")]
    [InlineData(3600, "1h 00m 00s")]
    [InlineData(4300, "1h 11m 40s")]
    [InlineData(36000, "10h 00m 00s")]
    [InlineData(360000, "100h 00m 00s")]
    public void Detail_time(int seconds, string text) => Assert.Equal(text, Utils.GetDetailTime(seconds));

    /// <summary>
    /// A zero divisor gives 0 instead of infinity or NaN, and the division keeps its fraction, so 7
    /// over 2 is 3.5.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 3.5f)]
    [InlineData(7, 0, 0f)]
    [InlineData(0, 0, 0f)]
    [InlineData(-9, 2, -4.5f)]
    [InlineData(50, 6, 50f / 6f)]
    public void Division_without_failure(int a, int b, float expected) => Assert.Equal(expected, Utils.DevideZero(a, b));

    [Fact]
    public void Texts_ignore_the_system_number_format()
    {
        // Cloned because the invariant culture is read-only, while its copy can be changed.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberGroupSeparator = ".";
        odd.NumberFormat.NegativeSign = "~";
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = odd;
            Assert.Equal("-1,234,567", Utils.GetThousandCommaText(-1234567));
            Assert.Equal("2h 03m 04s", Utils.GetDetailTime(7384));
        }
        finally
        {
            // Restored even when an assertion throws, so that later code on this thread does not
            // format with the altered signs.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
