using Engine;
using Engine.Hosting;
using Game.session;
using Game.session.records;
using Game.startup;
using LocalServer.Core;
using LocalServer.Accounts;
using Net.Entities.Data;
using Net.Requests;
using Game.session.catalogue;

namespace Game.Tests.session;

/// <summary>
/// A headless engine with the real scene names registered, and a loopback server for the session owner to talk to.
/// Network waits step frames while real time passes, so the pump sees what the socket thread queued.
/// </summary>
public sealed class Session : IDisposable
{
    public static readonly string[] OtherScenes = ["Splash", "Scene Character Selection", "CityHall", "Scene Arena", "SurvivalMap", "Offline Map"];

    public readonly HeadlessHost host;
    public readonly GameServer server = new();
    public readonly LobbyCommands lobby;
    public readonly int port;
    public readonly CanvasManager shell;
    readonly List<DatabaseManager> owners = new();

    public Session(float frameTime = 1f / 30f)
    {
        host = HeadlessHost.Create(frameTime);
        Catalogue.current = new Catalogue();
        port = server.Start();
        lobby = new LobbyCommands(server);
        SceneManager.backgroundLoadSeconds = 0.05f;
        shell = Engine.Object.Instantiate(CanvasManagerTemplate.Register()).GetComponent<CanvasManager>()!;
        SceneManager.Register(DatabaseManager.LoginSceneName, 0, _ => AddOwner());
        var index = 1;
        foreach (var name in OtherScenes) SceneManager.Register(name, index++, _ => { });
    }

    /// <summary>A session owner on a new object of the scene being built or active, aimed at the loopback server.</summary>
    public DatabaseManager AddOwner()
    {
        var owner = new GameObject("DatabaseManager").AddComponent<DatabaseManager>();
        owner.serverTcpPort = port;
        owner.serverZone = server.Zone;
        owners.Add(owner);
        return owner;
    }

    /// <summary>Loads a scene, runs frames until it is the active one, then one more so that it has started.</summary>
    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Until($"scene {scene}", () => SceneManager.activeScene.name == scene);
        host.Step();
    }

    /// <summary>A session owner of the given nation, no connection, in a map scene that has started.</summary>
    public DatabaseManager Offline(string scene, Races race = Races.Human)
    {
        SceneManager.LoadScene("Splash");
        host.Step();
        var owner = AddOwner();
        owner.userdata.selectrace = race;
        Load(scene);
        host.Step(5);
        return owner;
    }

    public DatabaseManager Owner => DatabaseManager.instance ?? throw new InvalidOperationException("no session owner");

    /// <summary>Starts in "Scene Login" and waits for the connection.</summary>
    public DatabaseManager Connected()
    {
        Load(DatabaseManager.LoginSceneName);
        Until("connected", () => Owner.sfs.IsConnected);
        return Owner;
    }

    /// <summary>Connects, logs in as a guest and waits for the lobby scene.</summary>
    public DatabaseManager InLobby()
    {
        var owner = Connected();
        owner.GuestLoginRequest();
        Until("in lobby", () => SceneManager.activeScene.name == "Scene Character Selection");
        return owner;
    }

    /// <summary>The text of the info popup while it is up.</summary>
    public string? Info => shell.infoUI!.activeSelf ? shell.txtinfo!.text : null;

    public string? Success => shell.successUI!.activeSelf ? shell.txtsucess!.text : null;

    public string? Error => shell.errorUI!.activeSelf ? shell.txterror!.text : null;

    public void Until(string what, Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("timed out waiting for " + what);
            host.Step();
            Thread.Sleep(1);
        }
    }

    const string SyncCommand = "test-sync";
    int syncsSent;

    /// <summary>
    /// Waits in real time, running no frames, until the server has received everything the owner sent so far:
    /// a marker request sent last arrives after them on the same connection.
    /// </summary>
    public void ServerCaughtUp(DatabaseManager owner)
    {
        owner.sfs.Send(new ExtensionRequest(SyncCommand, SFSObject.NewInstance(), owner.sfs.LastJoinedRoom));
        syncsSent++;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (server.ReceivedCount(SyncCommand) < syncsSent)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("timed out waiting for the server to catch up");
            Thread.Sleep(1);
        }
    }

    /// <summary>Where the server's record of requests stands once it has everything <paramref name="owner"/> sent.</summary>
    public int Mark(DatabaseManager owner)
    {
        ServerCaughtUp(owner);
        return server.Received.Count;
    }

    /// <summary>The requests of that command the server received from <paramref name="owner"/>'s side since <paramref name="mark"/>.</summary>
    public List<ISFSObject> SentSince(DatabaseManager owner, int mark, string cmd)
    {
        ServerCaughtUp(owner);
        return server.Received.Skip(mark).Where(r => r.Cmd == cmd).Select(r => r.Params).ToList();
    }

    /// <summary>Frames for a while of real time, for things that must not happen.</summary>
    public void Idle(int milliseconds = 150)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        foreach (var owner in owners)
            if (owner.Exists()) owner.CloseSession();
        server.Stop();
        Runtime.Reset();
    }
}
