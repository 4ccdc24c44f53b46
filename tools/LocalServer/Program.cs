using System.Runtime.InteropServices;
using LocalServer;

var port = GameServer.DefaultPort;
if (args.Length > 0 && (!int.TryParse(args[0], out port) || port is < 0 or > 65535))
{
    Console.Error.WriteLine($"usage: LocalServer [port]   (0..65535, default {GameServer.DefaultPort})");
    return 2;
}

using var game = new LocalGame(LocalGame.DefaultDataFolder, port, Console.WriteLine, ContentServer.DefaultPort);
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
