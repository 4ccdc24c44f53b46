using Game.startup;

namespace EndToEnd.Tests;

/// <summary>
/// This assembly run as a program: a second desktop window in a process of its own, playing one side of a window
/// test against the test's local game ("dotnet EndToEnd.Tests.dll party-member PORT ZONE FOLDER").
/// </summary>
public static class SecondWindow
{
    public static int Main(string[] args)
    {
        if (args is not ["party-member", var port, var zone, var folder])
        {
            Console.Error.WriteLine("usage: party-member PORT ZONE FOLDER");
            return 2;
        }
        var script = new PlayerScript(s => PartyWindowTests.Invitee(s, folder), PartyWindowTests.MaxFrames);
        var code = LocalGameRun.Play(new ServerAddress("127.0.0.1", int.Parse(port, System.Globalization.CultureInfo.InvariantCulture), zone), folder, script);
        if (script.failure is not null) File.WriteAllText(Path.Combine(folder, PartyWindowTests.FailureFile), script.failure);
        return code != 0 ? code : script.failure is null ? 0 : 1;
    }
}
