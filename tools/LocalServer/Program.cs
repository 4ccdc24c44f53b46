using LocalServer;

var port = GameServer.DefaultPort;
if (args.Length > 0 && (!int.TryParse(args[0], out port) || port is < 0 or > 65535))
{
    Console.Error.WriteLine($"usage: LocalServer [port]   (0..65535, default {GameServer.DefaultPort})");
    return 2;
}

using var game = new LocalGame(LocalGame.DefaultDataFolder, port, Console.WriteLine, ContentServer.DefaultPort);
using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};
stop.Wait();
return 0;
