/*
 * Checks the city chat between the game window and a second, windowless client on the same local
 * server. The script Play drives both: it types a world line through xdotool, pumps the other
 * client's events until the line arrives, then has that client whisper back. Texts, row rectangles
 * and a screenshot path go into Seen, and the test compares them after the run. The second client
 * makes progress only when the script calls ProcessEvents, so each wait that depends on it does so
 * in its condition.
 */
using System.Collections;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.startup;
using Game.ui.chat;
using LocalServer;
using Net;
using Net.Core;
using Net.Entities.Data;
using Net.Requests;

namespace EndToEnd.Tests;

/// <summary>
/// Two players in the city over the local server: the window's player writes with key events the X server sends
/// (from xdotool), a second client reads his line and answers with a whisper holding a blocked word, which the
/// window's chat panel shows masked in the whisper colour beside the own line in the world colour.
/// </summary>
[Collection("Window")]
public sealed class ChatWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each run gets its own folder,
    /// and Dispose removes it with its contents.
    /// </summary>
    readonly string data = Directory.CreateTempSubdirectory("chat-run-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>A plain client logged in as a guest and standing in the city, keeping the chat lines it gets.</summary>
    sealed class OtherPlayer : IDisposable
    {
        public readonly SmartFox sfs = new();
        public readonly List<ISFSObject> lines = [];
        /// <summary>
        /// Set when the room join is confirmed; Say must not be used before that, as it sends to
        /// the last joined room.
        /// </summary>
        public bool inCity;

        /// <summary>
        /// Each reply triggers the next step: connected sends the login, logged in sends the join,
        /// joined sets inCity. The handlers are attached before Connect so that no event is missed.
        /// </summary>
        public OtherPlayer(int port, string zone)
        {
            sfs.AddEventListener(SFSEvent.CONNECTION, _ => sfs.Send(new LoginRequest("guest", "", zone, Guest())));
            sfs.AddEventListener(SFSEvent.LOGIN, _ => sfs.Send(new JoinRoomRequest("city")));
            sfs.AddEventListener(SFSEvent.ROOM_JOIN, _ => inCity = true);
            sfs.AddEventListener(SFSEvent.EXTENSION_RESPONSE, e =>
            {
                // Only "c" messages, the chat lines, are kept; other server messages are ignored.
                if ((string)e.Params["cmd"] == "c") lines.Add((ISFSObject)e.Params["params"]);
            });
            sfs.Connect(new ConfigData { Host = "127.0.0.1", Port = port, Zone = zone });
        }

        static SFSObject Guest()
        {
            var p = SFSObject.NewInstance();
            p.PutBool("guest", true);
            return p;
        }

        /// <summary>
        /// Sends a chat line the way the server expects it: text in "ch", the receiver's name in
        /// "tc" and the ChatType as a number in "ct".
        /// </summary>
        public void Say(string text, ChatType type, string target)
        {
            var p = SFSObject.NewInstance();
            p.PutUtfString("ch", text);
            p.PutUtfString("tc", target);
            p.PutInt("ct", (int)type);
            sfs.Send(new ExtensionRequest("c", p, sfs.LastJoinedRoom));
        }

        public void Dispose() => sfs.Disconnect();
    }

    sealed class Seen
    {
        public string? shot;
        /// <summary>
        /// Screen rectangles of the two chat rows, in which the test counts coloured pixels.
        /// </summary>
        public Rect own, whisper;
        public string ownText = "", whisperText = "";
        /// <summary>
        /// The window player's line as the other client received it, null until then.
        /// </summary>
        public ISFSObject? heard;
        public string otherName = "";
        public List<string> full = [];
    }

    [Fact]
    public void A_line_typed_in_the_window_reaches_the_other_player_and_his_whisper_shows_masked_in_its_colour()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        using var game = new LocalGame(data, port: 0);
        using var other = new OtherPlayer(game.Server.Port, game.Server.Zone);
        var seen = new Seen();
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, other, seen), maxFrames: 3000));

        Assert.Equal(("Archer", "hello city", (int)ChatType.World),
            (seen.heard!.GetUtfString("cn"), seen.heard.GetUtfString("ch"), seen.heard.GetInt("ct")));
        Assert.Equal("Archer : hello city", seen.ownText);
        // The blocked word has four letters and shows as four asterisks; the rest of the line is
        // untouched.
        Assert.Equal(seen.otherName + " : what the **** is this", seen.whisperText);
        Assert.Equal(["Archer : hello city", seen.otherName + " : what the **** is this"], seen.full);
        var shot = new Screenshot(seen.shot!);
        shot.Keep("chat-two-players.png");
        // The expected colours come from the game's catalogue, indexed by the ChatType number, so
        // a changed colour there needs no change here.
        var colours = Catalogue.Load(Catalogue.DefaultFolder).chatcolors;
        var world = colours[(int)ChatType.World];
        var whisper = colours[(int)ChatType.Whisper];
        Assert.True(Count(shot, seen.own, world) > 30, $"own line in {world}: {Count(shot, seen.own, world)} pixels");
        Assert.True(Count(shot, seen.whisper, whisper) > 30, $"whisper in {whisper}: {Count(shot, seen.whisper, whisper)} pixels");
        // The cross check: 30 pixels of the right colour would also be found in a row drawn in
        // both colours, so the other colour must be almost absent.
        Assert.True(Count(shot, seen.own, whisper) < 5 && Count(shot, seen.whisper, world) < 5, "each line only in its own colour");
    }

    static int Count(Screenshot shot, Rect box, Color colour) => shot.CountNear(box, colour, 40);

    static IEnumerator Play(PlayerScript s, OtherPlayer other, Seen seen)
    {
        yield return ArenaRoad.EnterCityAsShooter(s);
        yield return s.Until("the other player in the city", () =>
        {
            other.sfs.ProcessEvents();
            return other.inCity && ChatDisplay.instance.Exists() && GameObject.Find(AdPanel.ObjectName) is null
                && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf;
        });
        // The name is taken from the session after login, since the login itself only sent
        // "guest"; the expected lines are built from it.
        seen.otherName = other.sfs.MySelf!.Name;
        var chat = ChatDisplay.instance!;
        yield return s.Click("ChannelWorld");
        yield return s.Until("the world channel", () => chat.selectchattype == ChatType.World);
        // xdotool sends keys to the focused window, so the game window is focused first. The ^ and
        // $ make the title match as a whole, and --sync waits until the focus has arrived.
        yield return Xdo("search", "--name", "^" + DesktopHost.Title + "$", "windowfocus", "--sync");

        yield return Xdo("key", "Return");
        // Letters typed before the input has focus would not land in it, so the script waits
        // between opening and typing.
        yield return s.Until("the chat input open", () => chat.inputchat!.isFocused);
        yield return Xdo("type", "--delay", "40", "hello city");
        // Compares the whole text, so a lost or doubled key stops the run here and not in a later
        // assertion.
        yield return s.Until("the line typed", () => chat.inputchat!.text == "hello city");
        yield return Xdo("key", "Return");
        yield return s.Until("the other player hears it", () =>
        {
            other.sfs.ProcessEvents();
            return other.lines.Count > 0;
        });
        seen.heard = other.lines[0];
        // The second Return must both send the line and close the input.
        if (chat.inputchat!.isFocused) throw new InvalidOperationException("the input stayed open after sending");

        // "Archer" is the name EnterCityAsShooter gives when none is passed.
        other.Say("what the shit is this", ChatType.Whisper, "Archer");
        ChatUI? whisperRow = null, ownRow = null;
        yield return s.Until("the whisper in the panel", () =>
        {
            other.sfs.ProcessEvents();
            var rows = chat.chatcontent!.gameObject.GetComponentsInChildren<ChatUI>();
            ownRow = rows.FirstOrDefault(r => r.txtchat!.text.Contains("hello city", StringComparison.Ordinal));
            // Searches for the words before the blocked one, so the row is found masked or not,
            // and a missing mask shows up in the test's text comparison instead of as a timeout.
            whisperRow = rows.FirstOrDefault(r => r.txtchat!.text.Contains("what the", StringComparison.Ordinal));
            return ownRow is not null && whisperRow is not null;
        });
        // Gives the new rows a few frames to be laid out before their rectangles are measured.
        yield return s.Frames(5);
        (seen.ownText, seen.whisperText) = (ownRow!.txtchat!.text, whisperRow!.txtchat!.text);
        seen.own = ownRow.GetComponent<RectTransform>()!.GetScreenRect();
        seen.whisper = whisperRow.GetComponent<RectTransform>()!.GetScreenRect();
        // A fresh name each time means that File.Exists cannot be satisfied by a picture from an
        // earlier run.
        var path = Path.Combine(Path.GetTempPath(), $"chat-{Guid.NewGuid():N}.png");
        DesktopHost.CaptureNextFrame(path);
        yield return s.Until("the screenshot", () => File.Exists(path));
        // The file can exist before it is completely written, so two more frames pass before its
        // path is handed on.
        yield return s.Frames(2);
        seen.shot = path;

        yield return s.Click("ChatFullButton");
        yield return s.Until("the full chat window", () => ChatDisplayFull.instance is { isActiveAndEnabled: true });
        yield return s.Frames(3);
        // The texts are copied while the window is open; the test expects exactly the two lines,
        // oldest first.
        seen.full = ChatDisplayFull.instance!.chatcontent!.gameObject.GetComponentsInChildren<ChatUI>().Select(r => r.txtchat!.text).ToList();
        var fullpath = Path.Combine(Path.GetTempPath(), $"chat-full-{Guid.NewGuid():N}.png");
        DesktopHost.CaptureNextFrame(fullpath);
        yield return s.Until("the full window's screenshot", () => File.Exists(fullpath));
        yield return s.Frames(2);
        new Screenshot(fullpath).Keep("chat-full-window.png");
    }

    static IEnumerator Xdo(params string[] args) => Xdotool.Run(args);
}
