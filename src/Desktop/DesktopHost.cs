using Engine;
using Engine.Hosting;
using Raylib_cs;

namespace Desktop;

/// <summary>The engine's host in a real window: Raylib's clock, keyboard, mouse and drawing.</summary>
public static class DesktopHost
{
    public const string Title = "Game Client";

    public static bool HasDisplay() =>
        !OperatingSystem.IsLinux() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    static string? pendingShot;

    /// <summary>
    /// Linux without a GPU render node: Mesa draws in software there, where 4× multisampling would multiply the
    /// rasterizer's work by four, so the window goes without it.
    /// </summary>
    static bool SoftwareGl() => OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri");

    /// <summary>Saves the next drawn frame to <paramref name="path"/> (PNG).</summary>
    public static void CaptureNextFrame(string path) => pendingShot = path;

    /// <summary>
    /// Opens the window, lets <paramref name="setup"/> register scenes and templates on a clean engine and builds the
    /// start scene (the reset, the set-up and the build run on a start-up task while the window opens: they touch
    /// nothing of it), then runs frames until the window closes, the application quits or
    /// <see cref="DesktopOptions.frames"/> have run.
    /// The log goes to <see cref="DesktopOptions.logFile"/> and, from warnings up (every line with
    /// <see cref="DesktopOptions.verbose"/>), to the console.
    /// <paramref name="script"/>, when given, runs at the start of every frame after the devices were read, with the
    /// frame's input and number: it may change the input, as a player at the devices would. Returns the process exit code.
    /// </summary>
    public static int Run(DesktopOptions options, Action? setup = null, Action<InputState, int>? script = null)
    {
        pendingShot = null;
        using var log = new LogOutput(options.logFile, options.verbose ? LogLevel.Debug : LogLevel.Warning, Console.Out, Console.Error);
        var prepared = Task.Run(() =>
        {
            Runtime.Reset();
            if (options.verbose) Log.level = LogLevel.Debug;
            Log.Written += log.Write;
            setup?.Invoke();
            // The start scene is built here too: its build draws nothing, and its first frame then shows it.
            Screen.SetSize(options.width, options.height);
            if ((options.scene ?? SceneManager.NameOf(0)) is { } start) SceneManager.LoadNow(start);
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(SoftwareGl() ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.width, options.height, Title);
        // From here the engine is the frame loop's alone.
        prepared.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("the window could not be opened");
            Log.Written -= log.Write;
            return 3;
        }
        Raylib.SetExitKey(KeyboardKey.Null);

        using (var input = new RaylibInput())
        using (var audio = new RaylibAudio())
        using (var renderer = new RaylibRenderer())
        using (var canvases = new RaylibCanvasRenderer(renderer.DrawnTexture))
        {
            renderer.Draw2D += canvases.Draw;
            renderer.isShown = canvases.Shows;
            var frame = 0;
            var times = options.crowd is null ? null : new FrameTimes(skipped: 90);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            var busy = 0.0;
            var reached = false;
            var host = new Host
            {
                pollInput = state =>
                {
                    input.Poll(state);
                    script?.Invoke(state, frame);
                },
                render = () =>
                {
                    renderer.Render();
                    if (options.screenshot is not null && options.frames == frame + 1) Screenshot(options.screenshot);
                    if (pendingShot is { } shot)
                    {
                        pendingShot = null;
                        Screenshot(shot);
                    }
                    busy = clock.Elapsed.TotalSeconds;
                    renderer.Present();
                    reached = SceneManager.activeScene.name == options.untilScene;
                },
            };

            // Frames are paced here, on a fixed schedule, and not by Raylib, which waits a whole period after each late frame.
            Raylib.SetTargetFPS(0);
            var schedule = new FrameSchedule();
            while (!Raylib.WindowShouldClose() && !host.quitRequested && !reached && (options.frames is null || frame < options.frames))
            {
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var delta = frame == 0 ? 1f / 60f : Raylib.GetFrameTime();
                clock.Restart();
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame(delta);
                times?.Add(delta, busy, GC.GetAllocatedBytesForCurrentThread() - before);
                audio.Sync();
                var wait = schedule.Wait(Raylib.GetTime(), Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);
                if (wait > 0) Raylib.WaitTime(wait);
                frame++;
            }
            host.Quit();
            if (times is not null) Console.WriteLine(times.Summary());
        }
        Raylib.CloseWindow();
        Log.Written -= log.Write;
        return 0;
    }

    static void Screenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        if (!Raylib.ExportImage(image, path)) Log.Error($"screenshot not written: {path}");
        Raylib.UnloadImage(image);
    }
}
