/*
 * Checks where log lines go: which reach the console's two streams, which reach the file, and how
 * the file is named, rolled over and protected from text that came from elsewhere. Each test gives
 * LogOutput two string writers in place of the console and, in most cases, a path in a temporary
 * folder. xUnit builds a new instance for each test, so neither the folder nor the writers are
 * shared between them.
 */
using Desktop;
using Engine;

namespace EndToEnd.Tests;

public sealed class LogOutputTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("log-output-").FullName;
    readonly StringWriter output = new();
    readonly StringWriter errors = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string LogPath => Path.Combine(folder, "state", "game-client", LogOutput.FileName);

    [Fact]
    public void Lines_below_the_console_level_reach_the_file_and_not_the_console()
    {
        // The block ends the log before the file is read back, so the assertions see a closed
        // file.
        using (var log = new LogOutput(LogPath, LogLevel.Warning, output, errors))
        {
            log.Write(new LogEntry(LogLevel.Debug, "cmd s", 7));
            log.Write(new LogEntry(LogLevel.Info, "scene loaded: CityHall", 8));
            log.Write(new LogEntry(LogLevel.Warning, "no job icon for job 9", 9));
            log.Write(new LogEntry(LogLevel.Error, "handler of \"sp\" failed", 10));
        }

        Assert.Equal("", output.ToString());
        // Warnings and errors both go to the error stream, which is why the ordinary output stays
        // empty although two lines were shown.
        Assert.Equal("[Warning] no job icon for job 9\n[Error] handler of \"sp\" failed\n", errors.ToString().Replace("\r", ""));
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(4, lines.Length);
        // Level and number together fill 15 columns, the level aligned left and the number right,
        // so 7 and 10 end in the same column. EndsWith leaves the start of the line unchecked.
        Assert.EndsWith("Debug         7 cmd s", lines[0]);
        Assert.EndsWith("Info          8 scene loaded: CityHall", lines[1]);
        Assert.EndsWith("Error        10 handler of \"sp\" failed", lines[3]);
    }

    [Fact]
    public void Verbose_the_console_shows_every_line_with_warnings_on_the_error_stream()
    {
        using var log = new LogOutput(null, LogLevel.Debug, output, errors);
        log.Write(new LogEntry(LogLevel.Debug, "cmd p", 1));
        log.Write(new LogEntry(LogLevel.Warning, "careful", 2));
        Assert.Equal("[Debug] cmd p\n", output.ToString().Replace("\r", ""));
        Assert.Equal("[Warning] careful\n", errors.ToString().Replace("\r", ""));
    }

    [Fact]
    public void A_full_file_is_moved_aside_and_a_new_one_started()
    {
        // Each message has 48 characters, so 20 of them make at least 960 bytes. That is more than
        // two files of 400 can hold, so the file must roll over more than once.
        using (var log = new LogOutput(LogPath, LogLevel.Error, output, errors, maxBytes: 400))
            for (var i = 0; i < 20; i++) log.Write(new LogEntry(LogLevel.Info, $"line {i:00} " + new string('x', 40), i));

        var current = File.ReadAllLines(LogPath);
        var previous = File.ReadAllLines(LogPath + ".1");
        Assert.True(new FileInfo(LogPath).Length <= 400 && new FileInfo(LogPath + ".1").Length <= 400);
        Assert.Contains("line 19", current[^1]);
        Assert.Contains($"line {19 - current.Length:00}", previous[^1]);
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void A_file_that_cannot_be_made_is_reported_once_and_the_console_still_gets_its_lines()
    {
        // An ordinary file takes the place of a folder in LogPath, so the log file cannot be
        // created beneath it.
        var blocker = Path.Combine(folder, "state");
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new LogOutput(LogPath, LogLevel.Warning, output, errors);
        log.Write(new LogEntry(LogLevel.Warning, "still shown", 1));
        var lines = errors.ToString().Replace("\r", "").TrimEnd().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains("cannot be written", lines[0]);
        Assert.Equal("[Warning] still shown", lines[1]);
    }

    [Fact]
    public void Text_from_outside_cannot_fake_a_line_or_send_a_terminal_escape()
    {
        using (var log = new LogOutput(LogPath, LogLevel.Warning, output, errors))
            log.Write(new LogEntry(LogLevel.Warning, "server says: hi\r\n2026-01-01 00:00:00.000 Error 1 fake\u001b[2J", 3));

        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("server says: hi", lines[0]);
        // The line break inside the message starts a continuation indented by four spaces, so it
        // cannot pass for an entry of its own. The escape character becomes U+FFFD, and the rest
        // of the sequence stays as plain text.
        Assert.Equal("    2026-01-01 00:00:00.000 Error 1 fake\uFFFD[2J", lines[1]);
        Assert.Equal("[Warning] server says: hi\n    2026-01-01 00:00:00.000 Error 1 fake\uFFFD[2J\n", errors.ToString().Replace("\r", ""));
    }

    /// <summary>
    /// An empty or relative value is not used; both fall back to the folder under the user's home.
    /// </summary>
    [Theory]
    [InlineData("/tmp/xdg-state", "/tmp/xdg-state/game-client/client.log")]
    [InlineData("", "~/.local/state/game-client/client.log")]
    [InlineData("relative/state", "~/.local/state/game-client/client.log")]
    public void The_file_lies_in_the_users_state_folder(string xdg, string expected)
    {
        // The variable belongs to the whole process, so the old value is put back even when the
        // assertion fails. A null here removes it again.
        var before = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_STATE_HOME", xdg);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home), LogOutput.DefaultPath());
        }
        finally { Environment.SetEnvironmentVariable("XDG_STATE_HOME", before); }
    }
}
