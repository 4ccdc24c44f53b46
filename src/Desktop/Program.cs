using Desktop;
using Game.devtools;
using Game.startup;

var options = DesktopOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (!DesktopHost.HasDisplay())
{
    Console.Error.WriteLine("no display: the game needs a graphical session (DISPLAY is not set; under X11 without a screen, run it with xvfb-run -a)");
    return 1;
}
using var play = new LocalPlay(options);
if (options.crowd is not { } crowd) return DesktopHost.Run(options, play.Setup);
return DesktopHost.Run(options with { scene = options.scene ?? CanvasManager.SceneCity }, () =>
{
    play.Setup();
    Crowd.Attach(crowd);
});
