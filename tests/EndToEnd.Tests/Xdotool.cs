using System.Collections;
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Key and pointer events that the X server sends to the window, made by xdotool.</summary>
public static class Xdotool
{
    /// <summary>Runs xdotool and waits frames until it is done.</summary>
    public static IEnumerator Run(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })!;
        while (!p.HasExited) yield return null;
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}
