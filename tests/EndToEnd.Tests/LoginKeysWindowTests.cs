using System.Collections;
using System.Diagnostics;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game;
using Game.session;
using Game.startup;
using LocalServer;

namespace EndToEnd.Tests;

/// <summary>The login form worked from the keyboard alone, with key events sent to the window by the X server (xdotool).</summary>
[Collection("Window")]
public sealed class LoginKeysWindowTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("login-keys-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Fact]
    public void Tab_and_shift_tab_walk_the_login_fields_and_enter_sends_the_login()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        using var game = new LocalGame(data, port: 0);
        var address = new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone);
        var focus = new List<string>();
        var script = new PlayerScript(s => Play(s, focus), maxFrames: 3000);

        var code = DesktopHost.Run(new DesktopOptions(), () =>
        {
            PlayerPrefs.folder = data;
            CredentialStore.folder = data;
            GameSetup.Register(address);
        }, script.Frame);

        Assert.Equal(0, code);
        Assert.Null(script.failure);
        Assert.Equal(["Username", "Password", "Username", "Password", "none"], focus);
    }

    static string Focused() => EventSystem.current?.focusedField?.name ?? "none";

    static IEnumerator Play(PlayerScript s, List<string> focus)
    {
        yield return s.Until("login screen, connected", () =>
            SceneManager.activeScene.name == CanvasManager.SceneLogin && DatabaseManager.instance?.sfs.IsConnected == true);
        yield return s.Frames(10);
        var login = CodeLogin.instance!;
        yield return Xdo("search", "--name", "^" + DesktopHost.Title + "$", "windowfocus", "--sync");

        yield return Xdo("key", "Tab");
        yield return s.Until("Tab to the user name", () => Focused() == "Username");
        focus.Add(Focused());
        yield return Xdo("type", "--delay", "40", "tabby");
        yield return s.Until("user name typed", () => login.inputusername!.text == "tabby");

        yield return Xdo("key", "Tab");
        yield return s.Until("Tab to the password", () => Focused() == "Password");
        focus.Add(Focused());
        yield return Xdo("type", "--delay", "40", "secret1");
        yield return s.Until("password typed", () => login.inputpass!.text == "secret1");

        yield return Xdo("key", "shift+Tab");
        yield return s.Until("Shift+Tab back to the user name", () => Focused() == "Username");
        focus.Add(Focused());
        yield return Xdo("key", "Tab");
        yield return s.Until("Tab to the password again", () => Focused() == "Password");
        focus.Add(Focused());

        // No such account: the server's refusal shows that Enter sent the login with what was typed.
        yield return Xdo("key", "Return");
        var shell = CanvasManager.instance!;
        yield return s.Until("the server's answer", () => shell.infoUI!.activeSelf && shell.txtinfo!.text == Accounts.WrongLogin);
        focus.Add(Focused());
        if (DatabaseManager.instance!.GetUserName() != "tabby") throw new InvalidOperationException("the login went out for " + DatabaseManager.instance.GetUserName());
    }

    // Runs xdotool and waits frames until it is done.
    static IEnumerator Xdo(params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true })!;
        while (!p.HasExited) yield return null;
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}
