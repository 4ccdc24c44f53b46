/*
 * Checks the date text and the month bounds that DateTimeExtension produces. The first test swaps
 * the current culture for each case and puts it back even when an assertion fails.
 */
using System.Globalization;
using Game.session;

namespace Game.Tests.session;

[Collection(GameCollection.Name)]
public class ClockTests
{
    [Theory]
    [InlineData("fi-FI")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void Dates_keep_their_separators_under_any_culture(string name)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
        try
        {
            Assert.Equal("01/01/70 07:00:00", DateTimeExtension.toDate(0));
            Assert.Equal("01/01/70 00:00:00", DateTimeExtension.toDateUTC(0));
            // toDate adds seven hours to UTC and drops the milliseconds: 1486970103676 is 07:15:03
            // UTC, shown as 14:15:03.
            Assert.Equal("13/02/17 14:15:03", DateTimeExtension.toDate(1486970103676));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Month_bounds_meet_across_a_year_end()
    {
        // The end bound is exclusive: December 2020 ends at the millisecond where January 2021
        // starts.
        Assert.Equal(DateTimeExtension.GetStartMiliseconds(1, 2021), DateTimeExtension.GetEndMiliseconds(12, 2020));
        Assert.Equal(1609459200000, DateTimeExtension.GetStartMiliseconds(1, 2021));
        Assert.Equal(DateTimeExtension.MsinDay * 29, DateTimeExtension.GetEndMiliseconds(2, 2020) - DateTimeExtension.GetStartMiliseconds(2, 2020));
    }
}
