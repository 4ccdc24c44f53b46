/*
 * Tests the log's level filter, both in the kept entries and in the Written event, and that a
 * filtered line costs no formatting. Each test begins with HeadlessHost.Create, which empties the
 * entries and puts the level back to Info, so a level set by one test does not reach the next.
 */
using Engine.Hosting;

namespace Engine.Tests;

[Collection("Engine")]
public class LogTests
{
    /// <summary>Counts how often its text was asked for.</summary>
    sealed class Formatted
    {
        public int count;
        public override string ToString() => (++count).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory]
    [InlineData(LogLevel.Debug, "Debug Info Warning Error")]
    [InlineData(LogLevel.Info, "Info Warning Error")]
    [InlineData(LogLevel.Error, "Error")]
    public void Lines_below_the_level_are_not_kept_and_the_rest_keep_their_level(LogLevel level, string kept)
    {
        HeadlessHost.Create();
        Log.level = level;
        var seen = new List<LogLevel>();
        void Sink(LogEntry e) => seen.Add(e.level);
        Log.Written += Sink;
        Log.Debug("d");
        Log.Info("i");
        Log.Warning("w");
        Log.Error("e");
        // The event is static, so the sink is taken off before the asserts; a failing one would
        // otherwise leave it subscribed for later tests.
        Log.Written -= Sink;
        Assert.Equal(kept, string.Join(" ", Log.Entries.Select(e => e.level)));
        Assert.Equal(kept, string.Join(" ", seen));
    }

    [Fact]
    public void An_interpolated_debug_line_is_formatted_only_while_debug_lines_are_kept()
    {
        HeadlessHost.Create();
        var value = new Formatted();
        Log.Debug($"cmd {value}");
        // The default level is Info, so the value's ToString must not have run. The later "cmd 1"
        // shows that the kept line was its first formatting.
        Assert.Equal(0, value.count);
        Assert.Empty(Log.Entries);

        Log.level = LogLevel.Debug;
        Log.Debug($"cmd {value}");
        Assert.Equal("cmd 1", Assert.Single(Log.Entries).message);
    }

    [Fact]
    public void A_reset_engine_keeps_info_lines_and_up_again()
    {
        HeadlessHost.Create();
        Log.level = LogLevel.Error;
        HeadlessHost.Create();
        Assert.Equal(LogLevel.Info, Log.level);
    }
}
