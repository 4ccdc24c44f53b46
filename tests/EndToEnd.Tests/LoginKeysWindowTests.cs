/*
 * Drives the login form with real input events from xdotool and checks focus, button colours and
 * what the login sends. Run starts a local game and the desktop host, then plays a coroutine frame
 * by frame until it ends or fails. The coroutines send an event, wait until the game shows its
 * result and only then send the next, because the events arrive apart from the frame loop. What
 * they saw goes into a list or dictionary owned by the test, which checks it after the window has
 * closed.
 */
using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game;
using Game.session;
using Game.startup;
using LocalServer;
using LocalServer.Accounts;

namespace EndToEnd.Tests;

/// <summary>The login form worked with key and button events that the X server sends to the window (from xdotool).</summary>
[Collection("Window")]
public sealed class LoginKeysWindowTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("login-keys-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// Runs one routine from start to finish in a fresh window. Preferences and credentials are
    /// kept in this test's folder, so the run neither reads nor changes the user's own. The exit
    /// code and the script's failure are checked separately.
    /// </summary>
    void Run(Func<PlayerScript, IEnumerator> routine)
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        using var game = new LocalGame(data, port: 0);
        var address = new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone);
        var script = new PlayerScript(routine, maxFrames: 3000);

        var code = DesktopHost.Run(new DesktopOptions(), () =>
        {
            PlayerPrefs.folder = data;
            CredentialStore.folder = data;
            GameSetup.Register(address);
        }, script.Frame);

        Assert.Equal(0, code);
        Assert.Null(script.failure);
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_login_fields_and_enter_sends_the_login()
    {
        var focus = new List<string>();
        Run(s => Keys(s, focus));
        // The last entry is taken after the server's refusal, when no field may hold the focus any
        // more.
        Assert.Equal(["Username", "Password", "Username", "Password", "none"], focus);
    }

    [Fact]
    public void The_login_button_lights_up_under_the_pointer_darkens_while_held_and_a_click_at_once_presses_it()
    {
        var shots = new Dictionary<string, (Screenshot shot, Vector2 at, Color face)>();
        Run(s => Mouse(s, shots));
        var (hover, at, _) = shots["hover"];
        var (pressed, _, held) = shots["pressed"];
        hover.Keep("login-button-hover.png");
        pressed.Keep("login-button-pressed.png");
        // Left of the caption, on the button's face.
        var (x, y) = ((int)at.X - 150, (int)at.Y);
        var plain = ScreenStyle.PrimaryColour;
        // Colour channels run from 0 to 1 and pixels from 0 to 255, hence the factor. A plain face
        // of (0.2, 0.4, 0.6) gives 306, so the hovered pixel must sum to more than 366 and the
        // held one to less than 246.
        var plainSum = (plain.r + plain.g + plain.b) * 255;
        static int Sum((byte r, byte g, byte b) c) => c.r + c.g + c.b;
        Assert.True(Sum(hover.At(x, y)) > plainSum + 60, $"under the pointer {hover.At(x, y)}, plain {plain}");
        Assert.True(Sum(pressed.At(x, y)) < plainSum - 60, $"held {pressed.At(x, y)}, plain {plain}");
        // In the held face's own colour: the dark panel behind it would pass the sum alone.
        Assert.True(pressed.Near(x, y, held), $"held {pressed.At(x, y)}, the held face {held}");
    }

    /// <summary>
    /// Moves the pointer onto the button, holds and releases it, then clicks once more with no
    /// pause between press and release. The pointer stays where the first command put it, so the
    /// later ones name no position.
    /// </summary>
    static IEnumerator Mouse(PlayerScript s, Dictionary<string, (Screenshot, Vector2, Color)> shots)
    {
        yield return AtLogin(s);
        var button = GameObject.Find("LoginButton")!.GetComponent<Button>()!;
        var at = button.GetComponent<RectTransform>()!.GetScreenRect().center;
        var x = ((int)at.X).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Screen positions in the engine count y upwards from the bottom, while xdotool counts
        // down from the window's top. In a window 720 high, a centre at y 200 is sent as 520.
        var y = (Screen.height - (int)at.Y).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The anchors make the search match the whole title, not a longer one that contains it. %1
        // stands for the first window the search found.
        yield return Xdo("search", "--name", "^" + DesktopHost.Title + "$", "mousemove", "--window", "%1", x, y);
        yield return s.Until("the pointer on the login button", () => button.isHighlighted);
        // The tint is worked out while the button is in this state, so the colour stored with the
        // picture is the one its face should show.
        yield return Shot(s, shots, "hover", at, button.Tint(button.targetGraphic!.color));

        yield return Xdo("mousedown", "1");
        yield return s.Until("the login button held", () => button.isPressed);
        yield return Shot(s, shots, "pressed", at, button.Tint(button.targetGraphic!.color));
        yield return Xdo("mouseup", "1");
        var shell = CanvasManager.instance!;
        // The user name is still empty, so this message shows that the click reached the login.
        bool Refused() => shell.infoUI!.activeSelf && shell.txtinfo!.text == "username empty";
        yield return s.Until("the login's refusal of an empty user name", Refused);

        // Hidden by hand, otherwise the message from the first click would satisfy the second wait
        // at once.
        shell.infoUI!.SetActive(false);
        yield return s.Frames(3);
        // Both events go out at once, so the window sees them between two frames.
        yield return Xdo("mousedown", "1", "mouseup", "1");
        yield return s.Until("the refusal again, after a click at once", Refused);
    }

    static IEnumerator Shot(PlayerScript s, Dictionary<string, (Screenshot, Vector2, Color)> shots, string name, Vector2 at, Color face)
    {
        // The file's existence is the sign that the picture was taken, so the name must be new
        // each time; a leftover file would end the wait too early.
        var path = Path.Combine(Path.GetTempPath(), $"login-{name}-{Guid.NewGuid():N}.png");
        DesktopHost.CaptureNextFrame(path);
        yield return s.Until("screenshot " + name, () => File.Exists(path));
        shots[name] = (new Screenshot(path), at, face);
    }

    static string Focused() => EventSystem.current?.focusedField?.name ?? "none";

    static IEnumerator AtLogin(PlayerScript s)
    {
        yield return s.Until("login screen, connected", () =>
            SceneManager.activeScene.name == CanvasManager.SceneLogin && DatabaseManager.instance?.sfs.IsConnected == true);
        yield return s.Frames(10);
        // The key commands name no window and go to whichever has the keyboard focus, so the game
        // must hold it first. With --sync the command waits for the focus to change.
        yield return Xdo("search", "--name", "^" + DesktopHost.Title + "$", "windowfocus", "--sync");
    }

    static IEnumerator Keys(PlayerScript s, List<string> focus)
    {
        yield return AtLogin(s);
        var login = CodeLogin.instance!;

        yield return Xdo("key", "Tab");
        yield return s.Until("Tab to the user name", () => Focused() == "Username");
        focus.Add(Focused());
        yield return Xdo("type", "--delay", "40", "tabby");
        // Waiting for the complete text keeps the next Tab from being sent while letters are still
        // on their way.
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
        yield return s.Until("the server's answer", () => shell.infoUI!.activeSelf && shell.txtinfo!.text == AccountService.WrongLogin);
        focus.Add(Focused());
        // The refusal does not tell which name was sent, so the name is checked on the client's
        // side as well.
        if (DatabaseManager.instance!.GetUserName() != "tabby") throw new InvalidOperationException("the login went out for " + DatabaseManager.instance.GetUserName());
    }

    static IEnumerator Xdo(params string[] args) => Xdotool.Run(args);
}
