using System.Runtime.InteropServices;
using LocalServer;

var port = GameServer.DefaultPort;
var contentPort = ContentServer.DefaultPort;
if ((args.Length > 0 && (!int.TryParse(args[0], out port) || port is < 0 or > 65535))
    || (args.Length > 1 && (!int.TryParse(args[1], out contentPort) || contentPort is < 0 or > 65535)))
{
    Console.Error.WriteLine($"usage: LocalServer [port] [content port]   (0..65535, 0 picks a free one; defaults {GameServer.DefaultPort}, {ContentServer.DefaultPort})");
    return 2;
}

using var server = new GameServer { Logger = Console.WriteLine };
server.Start(port); // before the handlers: registering one waits for the server thread
_ = new LobbyCommands(server);
using var content = new ContentServer { Logger = Console.WriteLine };
content.Start(contentPort);
using var stop = new ManualResetEventSlim();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Set();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
stop.Wait();
return 0;
