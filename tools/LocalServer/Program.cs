/*
 * Runs the local game from the command line until SIGINT or SIGTERM. The two port options are
 * parsed first; valid ones reach Serve, which builds the game, waits for a signal and disposes it.
 * The exit code is 2 for bad arguments, 1 for a port in use and 0 after a normal stop.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using LocalServer;
using LocalServer.Content;
using LocalServer.Core;

var port = new Option<int>("--port") { Description = "the game server's port on 127.0.0.1 (0: a free one)", DefaultValueFactory = _ => GameServer.DefaultPort };
var contentPort = new Option<int>("--content-port") { Description = "the content's HTTP port on 127.0.0.1 (0: a free one)", DefaultValueFactory = _ => ContentServer.DefaultPort };
foreach (var option in new[] { port, contentPort })
    option.CustomParser = r =>
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Zero is allowed and asks for a free port; 70000, text or a missing value becomes a parse
        // error.
        if (int.TryParse(text, out var value) && value is >= 0 and <= 65535) return value;
        r.AddError($"{option.Name} takes a port number 0..65535, not \"{text}\"");
        return 0;
    };
var root = new RootCommand("The local game server and its content, on 127.0.0.1; the database lives in " + LocalGame.DefaultDataFolder) { port, contentPort };
root.SetAction(parsed => Serve(parsed.GetValue(port), parsed.GetValue(contentPort)));

var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    // Only the first error is shown, followed by the help, both on standard error.
    Console.Error.WriteLine(parsed.Errors[0].Message);
    root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = Console.Error });
    return 2;
}
return parsed.Invoke();

static int Serve(int port, int contentPort)
{
    LocalGame game;
    try
    {
        game = new LocalGame(LocalGame.DefaultDataFolder, port, Console.WriteLine, contentPort, LocalGame.EarlierAccountsFile);
    }
    catch (PortInUseException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    game.Server.RecordRequests = false;
    using (game)
    using (var stop = new ManualResetEventSlim())
    {
        void Stop(PosixSignalContext context)
        {
            // Cancels the signal's default action, which would end the process before the game is
            // disposed.
            context.Cancel = true;
            stop.Set();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        stop.Wait();
    }
    return 0;
}
