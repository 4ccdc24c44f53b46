using System.Diagnostics;
using Desktop;

namespace EndToEnd.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--frames", "3", "--screenshot", "a.png" }, 3, "a.png", null, null, null)]
    [InlineData(new[] { "--scene", "Scene Login", "--server", "127.0.0.1:9933" }, null, null, "Scene Login", "127.0.0.1", 9933)]
    public void Options_are_read(string[] args, int? frames, string? shot, string? scene, string? host, int? port)
    {
        var o = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        Assert.Equal((frames, shot, scene, host, port), (o!.frames, o.screenshot, o.scene, o.serverHost, o.serverPort));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--server", "localhost")]
    [InlineData("--server", "h:70000")]
    [InlineData("--crowd", "0")]
    [InlineData("--colour", "red")]
    public void Bad_options_are_refused(string flag, string value)
    {
        Assert.Null(DesktopOptions.Parse([flag, value], out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_non_zero()
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Desktop.dll"), "--frames", "1"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.NotEqual(0, p.ExitCode);
        Assert.Contains("no display", err);
    }
}
