using Desktop;

namespace EndToEnd.Tests;

/// <summary>Runs the desktop host in this process for a number of frames and returns its last frame.</summary>
public static class WindowRun
{
    public static Screenshot Frames(int frames, Action setup, string? scene = null)
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var path = Path.Combine(Path.GetTempPath(), $"shot-{Guid.NewGuid():N}.png");
        var code = DesktopHost.Run(new DesktopOptions { frames = frames, screenshot = path, scene = scene }, setup);
        Assert.Equal(0, code);
        Assert.True(File.Exists(path), "the host wrote no screenshot");
        return new Screenshot(path);
    }
}
