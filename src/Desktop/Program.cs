/*
 * Turns the command line into one run of the game and an exit code: 2 for unparsable options, 1
 * without a display.
 */
using Desktop;
using Game.devtools;
using Game.startup;

var options = DesktopOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.Write(DesktopOptions.Help());
    return 2;
}
if (options.help)
{
    Console.Out.Write(DesktopOptions.Help());
    return 0;
}
if (!DesktopHost.HasDisplay())
{
    Console.Error.WriteLine("no display: the game needs a graphical session (DISPLAY is not set; under X11 without a screen, run it with xvfb-run -a)");
    return 1;
}
using var play = new LocalPlay(options);
var run = options with { logFile = LogOutput.DefaultPath() };
// A crowd run falls back to the city scene only when no scene was given, and attaches its crowd
// after the normal setup.
var code = options.crowd is not { } crowd
    ? DesktopHost.Run(run, play.Setup)
    : DesktopHost.Run(run with { scene = options.scene ?? CanvasManager.SceneCity }, () =>
    {
        play.Setup();
        Crowd.Attach(crowd);
    });
// A recorded failure gives 1 even if the host returned 0.
return play.failure is null ? code : 1;
