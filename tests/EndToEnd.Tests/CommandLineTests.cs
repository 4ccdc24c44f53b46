/*
 * Tests the desktop program's command line on two levels. The first tests call
 * DesktopOptions.Parse and Help directly, with Describe turning the parsed options into one
 * comparable text. The later ones start the built program through RunProgram and check exit code,
 * standard output and standard error. That process gets no display, so it cannot open a window
 * even if it goes past the command line.
 */
using System.Diagnostics;
using Desktop;

namespace EndToEnd.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each name must have its own line in the help; a new option has to be added here to be
    /// covered. The short -h is checked separately.
    /// </summary>
    static readonly string[] OptionNames = ["--server", "--content", "--scene", "--until-scene", "--frames", "--screenshot", "--verbose", "--crowd", "--help"];

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "--frames", "3" }, "frames=3")]
    [InlineData(new[] { "--screenshot", "a.png" }, "screenshot=a.png")]
    [InlineData(new[] { "--scene", "Scene Login" }, "scene=Scene Login")]
    [InlineData(new[] { "--until-scene", "Scene Login" }, "until=Scene Login")]
    [InlineData(new[] { "--server", "127.0.0.1:9933" }, "server=127.0.0.1:9933")]
    [InlineData(new[] { "--server", "game.example:1" }, "server=game.example:1")]
    [InlineData(new[] { "--content", "http://127.0.0.1:8080/files" }, "content=http://127.0.0.1:8080/files")]
    [InlineData(new[] { "--verbose" }, "verbose")]
    [InlineData(new[] { "--crowd", "500" }, "crowd=500")]
    [InlineData(new[] { "--help" }, "help")]
    [InlineData(new[] { "-h" }, "help")]
    [InlineData(new[] { "--frames=5", "--verbose", "--scene", "CityHall" }, "frames=5 scene=CityHall verbose")]
    public void Each_option_is_read(string[] args, string expected)
    {
        var o = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal(expected, Describe(o!));
    }

    /// <summary>
    /// Lists only what was set, in a fixed order whatever the order of the arguments: "--frames=5
    /// --verbose --scene CityHall" gives "frames=5 scene=CityHall verbose". An option set by
    /// mistake would therefore show up and fail the comparison.
    /// </summary>
    static string Describe(DesktopOptions o) => string.Join(" ", new[]
    {
        o.frames is { } f ? $"frames={f}" : null,
        o.screenshot is { } s ? $"screenshot={s}" : null,
        o.scene is { } n ? $"scene={n}" : null,
        o.untilScene is { } u ? $"until={u}" : null,
        o.serverHost is { } h ? $"server={h}:{o.serverPort}" : null,
        o.content is { } c ? $"content={c}" : null,
        o.verbose ? "verbose" : null,
        o.crowd is { } n2 ? $"crowd={n2}" : null,
        o.help ? "help" : null,
    }.Where(p => p is not null));

    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "many" }, "many")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--server", "localhost" }, "HOST:PORT")]
    [InlineData(new[] { "--server", "h:70000" }, "HOST:PORT")]
    [InlineData(new[] { "--content", "ftp://host/x" }, "URL")]
    [InlineData(new[] { "--content", "files" }, "URL")]
    [InlineData(new[] { "--crowd", "0" }, "--crowd")]
    [InlineData(new[] { "--colour", "red" }, "--colour")]
    [InlineData(new[] { "--version" }, "--version")]
    public void A_mistake_is_refused_with_one_line_naming_it(string[] args, string named)
    {
        // A refusal is a null result together with an error text. The cases cover missing, zero,
        // non-numeric and unknown values, and port 70000, which is above the highest port, 65535.
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void The_help_has_a_line_for_each_option()
    {
        var lines = DesktopOptions.Help().Split('\n');
        // A name counts when it starts the line or follows a short form, as in "-h, --help".
        // Single fails on no line and on two.
        foreach (var name in OptionNames)
            Assert.Single(lines, l => l.TrimStart().StartsWith(name, StringComparison.Ordinal) || l.Contains(", " + name, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("-h,", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mistake_exits_with_2_and_gives_the_error_then_the_help()
    {
        var (code, output, errors) = RunProgram("--frames", "0");
        Assert.Equal(2, code);
        // Standard output stays empty, so a script reading it never mistakes the error for a
        // result.
        Assert.Equal("", output);
        var lines = errors.Split('\n');
        Assert.Contains("--frames", lines[0]);
        // The first line is the error and the rest is the help; trailing line ends are trimmed on
        // both sides because only the text matters.
        Assert.Equal(DesktopOptions.Help().TrimEnd(), string.Join('\n', lines[1..]).TrimEnd());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void The_help_is_printed_with_exit_code_0_and_nothing_is_started(string flag)
    {
        var (code, output, errors) = RunProgram(flag);
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Equal(DesktopOptions.Help(), output);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_non_zero()
    {
        // The arguments are valid here, so the failure has to come from the missing display.
        var (code, _, errors) = RunProgram("--frames", "1");
        Assert.NotEqual(0, code);
        Assert.Contains("no display", errors);
    }

    // The program with no display, so that nothing past the command line can open a window.
    static (int code, string output, string errors) RunProgram(params string[] args)
    {
        // Runs the Desktop.dll that lies beside the test assembly, with both output streams
        // redirected so they can be read.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), .. args])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // Both variables go, since either an X or a Wayland display would let a window open.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        // Standard output is read in the background while standard error is read to its end.
        // Reading one after the other could hang, with the child blocked on a full pipe that
        // nobody empties.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Result, errors.Replace("\r", ""));
    }
}
