using Engine;
using Engine.Hosting;
using Game.session;
using Game.startup;
using LocalServer;
using LocalServer.Storage;
using Game.session.catalogue;

namespace Game.Tests.startup;

/// <summary>
/// The game's own scenes on a headless engine against a loopback local game (accounts in a temporary folder).
/// Network waits step frames while real time passes, so the pump sees what the socket thread queued.
/// </summary>
public sealed class Screens : IDisposable
{
    public readonly HeadlessHost host;
    public readonly LocalGame game;
    readonly string folder = Path.Combine(Path.GetTempPath(), $"screens-{Guid.NewGuid():N}");

    public Screens()
    {
        host = HeadlessHost.Create(1f / 30f);
        game = new LocalGame(folder, port: 0);
        SceneManager.backgroundLoadSeconds = 0.05f;
        GameSetup.Register(new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone));
    }

    public string DatabaseFile => Path.Combine(folder, Database.FileName);

    public DatabaseManager Owner => DatabaseManager.instance ?? throw new InvalidOperationException("no session owner");

    public CanvasManager Shell => CanvasManager.instance ?? throw new InvalidOperationException("no shell");

    /// <summary>The text of the info popup while it is up.</summary>
    public string? Info => Shell.infoUI!.activeSelf ? Shell.txtinfo!.text : null;

    public bool Waiting => Shell.LoadingTextUI!.activeSelf;

    public void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        Until("scene " + scene, () => SceneManager.activeScene.name == scene);
        host.Step();
    }

    /// <summary>"Scene Login", connected.</summary>
    public CodeLogin AtLogin()
    {
        Load(CanvasManager.SceneLogin);
        Until("connected", () => Owner.sfs.IsConnected);
        return CodeLogin.instance!;
    }

    /// <summary>Logged in as a new guest, on the selection screen with the roster received.</summary>
    public CodeCharacterSelection AsGuest()
    {
        AtLogin().QuickStart();
        return AtSelection();
    }

    /// <summary>Registered and logged in with an account, on the selection screen.</summary>
    public CodeCharacterSelection AsAccount(string name, string pass)
    {
        AtLogin();
        Owner.RegisterLoginRequest(name + "@mail", name, pass);
        return AtSelection();
    }

    CodeCharacterSelection AtSelection()
    {
        Until("selection", () => SceneManager.activeScene.name == CanvasManager.SceneCharacterSelection && Owner.userdata.userid > 0);
        host.Step();
        return CodeCharacterSelection.instance!;
    }

    /// <summary>Creates a character through the creation screen and waits for the selection to list it.</summary>
    public void Create(string nick, Action<CodeChooseCharacter>? choose = null)
    {
        var count = Owner.userchars.Count;
        Load(CanvasManager.SceneCreateCharacter);
        var creation = CodeChooseCharacter.instance!;
        choose?.Invoke(creation);
        creation.inputnick!.text = nick;
        creation.RegisterNewCharacter();
        Until("character " + nick, () => Owner.userchars.Count == count + 1 && CodeCharacterSelection.instance is not null);
        host.Step();
    }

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
        if (DatabaseManager.instance is { } owner) owner.CloseSession();
        game.Dispose();
        Runtime.Reset();
        Catalogue.current = new Catalogue();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
