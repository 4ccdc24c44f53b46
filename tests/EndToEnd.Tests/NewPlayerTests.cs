/*
 * Plays a first session from guest login to the city and then checks pictures, database and
 * content requests. The test queues named steps in a Player, and the host calls Player.Frame on
 * each frame, which runs only the step at the head of the queue until it returns true. Steps write
 * positions into a shared dictionary and request screenshots while a screen is up, because the
 * window is gone by the time the assertions run. The last step quits the program, which lets
 * DesktopHost.Run return.
 */
using System.Numerics;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.session;
using Game.startup;
using LocalServer;
using LocalServer.Content;
using LocalServer.Storage;
using Game.session.catalogue;
using Game.session.records;

namespace EndToEnd.Tests;

/// <summary>A new player's first run in the real window: guest start, a new character, start, the city.</summary>
[Collection("Window")]
public sealed class NewPlayerTests : IDisposable
{
    /// <summary>
    /// Only a name at this point; the folder is not created here. Dispose therefore checks that it
    /// exists, as the test can fail before anything has made it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), $"newplayer-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>Steps run one after another, one check a frame; a step is done when it returns true.</summary>
    sealed class Player
    {
        readonly Queue<(string what, Func<InputState, bool> step)> steps = new();
        /// <summary>
        /// These three fields carry a click across frames. One set serves all the steps, because
        /// only one step runs at a time.
        /// </summary>
        bool pressed;
        Vector2 at;
        int waitFrames;

        public string? failure;
        public string current = "";

        public void Then(string what, Func<InputState, bool> step) => steps.Enqueue((what, step));

        public void Frame(InputState input, int frame)
        {
            if (steps.Count == 0) return;
            // The limit lies below the 5000 frames given to the host, so a stuck run ends here
            // with the name of the step it was waiting for.
            if (frame > 3000)
            {
                failure = "stuck at: " + steps.Peek().what;
                Application.Quit();
                return;
            }
            current = steps.Peek().what;
            // A step that returns false stays at the head and runs again on the next frame, so
            // whatever it does before returning false is repeated.
            if (steps.Peek().step(input)) steps.Dequeue();
        }

        /// <summary>Presses the left button over the named object on one frame and releases it on the next.</summary>
        public bool Click(InputState input, string path)
        {
            // After a release the counter is 3, so the next three calls do nothing and the fourth
            // may press. This keeps a pause between two clicks; frames spent in other steps are
            // not counted.
            if (waitFrames-- > 0) return false;
            if (!pressed)
            {
                var target = Find(path);
                // A target that is missing or inactive is looked for again on the next frame, so a
                // click also waits for its button to appear.
                if (target is null) return false;
                at = target.GetScreenRect().center;
                input.mousePosition = at;
                input.mouseButtons[0] = true;
                pressed = true;
                return false;
            }
            // Uses the position stored at the press, so the release lands on the same point
            // without another search.
            input.mousePosition = at;
            input.mouseButtons[0] = false;
            pressed = false;
            waitFrames = 3;
            return true;
        }

        /// <summary>
        /// Splits the path at its first slash, which it must contain:
        /// "LoginCanvas/LoginForm/GuestButton" looks up the object LoginCanvas, then
        /// LoginForm/GuestButton below it. Gives null if either is missing or the target is not
        /// active in the hierarchy.
        /// </summary>
        public static RectTransform? Find(string path)
        {
            var slash = path.IndexOf('/');
            var root = GameObject.Find(path[..slash]);
            return root?.transform.Find(path[(slash + 1)..]) is { } t && t.gameObject.activeInHierarchy ? t.gameObject.GetComponent<RectTransform>() : null;
        }
    }

    static bool InScene(string name) => SceneManager.activeScene.name == name && Time.frameCount > 0;

    [Fact]
    public void A_new_player_starts_as_a_guest_creates_a_character_and_reaches_the_city()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        using var game = new LocalGame(folder, port: 0);
        var address = new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone, game.Content.BaseAddress);
        var loginShot = Path.Combine(folder, "login.png");
        var selectionShot = Path.Combine(folder, "selection.png");
        var points = new Dictionary<string, Vector2>();
        var settle = 0;
        var player = new Player();

        // Counts the calls and sets the counter back to zero when it answers true, ready for the
        // next step. It stands last in each condition, so only frames on which the rest holds are
        // counted: Settled(10) is false nine times and true on the tenth. The count is a total and
        // need not be of consecutive frames.
        bool Settled(int frames) => ++settle >= frames && (settle = 0) == 0;
        // Throws if the object is not showing, so it may be called only when its screen is up.
        void Mark(string name, string path) => points[name] = Player.Find(path)!.GetScreenRect().center;

        player.Then("login screen, connected", _ => InScene(CanvasManager.SceneLogin) && DatabaseManager.instance?.sfs.IsConnected == true && Settled(10));
        player.Then("login screenshot", _ =>
        {
            Mark("login", "LoginCanvas/LoginForm/LoginButton");
            Mark("guest", "LoginCanvas/LoginForm/GuestButton");
            Mark("username", "LoginCanvas/LoginForm/Username");
            DesktopHost.CaptureNextFrame(loginShot);
            return true;
        });
        player.Then("guest start", s => player.Click(s, "LoginCanvas/LoginForm/GuestButton"));
        player.Then("selection, empty", _ => InScene(CanvasManager.SceneCharacterSelection) && Settled(10));
        player.Then("open creation", s => player.Click(s, "SelectionCanvas/Actions/CreateButton"));
        player.Then("creation screen", _ => InScene(CanvasManager.SceneCreateCharacter) && Settled(5));
        player.Then("female", s => player.Click(s, "CreateCanvas/Choices/FemaleButton"));
        player.Then("Akhan", s => player.Click(s, "CreateCanvas/Choices/AkhanButton"));
        player.Then("previous job: Warrior", s => player.Click(s, "CreateCanvas/Choices/PrevJobButton"));
        // Each click moves one job back, and the second one must end on the job that is stored as
        // 3 and checked in the database below.
        player.Then("previous job: Sorcerer", s => player.Click(s, "CreateCanvas/Choices/PrevJobButton"));
        player.Then("nickname field", s => player.Click(s, "CreateCanvas/Choices/Nickname"));
        // The text goes to the field that the step before has clicked, so these two must stay in
        // this order.
        player.Then("type the nickname", s =>
        {
            s.typed = "Selene";
            return true;
        });
        player.Then("create", s => player.Click(s, "CreateCanvas/Choices/CreateButton"));
        player.Then("selection lists the character", _ => InScene(CanvasManager.SceneCharacterSelection) && Player.Find("SelectionCanvas/Slot1") is not null && Settled(5));
        player.Then("choose it", s => player.Click(s, "SelectionCanvas/Slot1"));
        player.Then("selection screenshot", _ =>
        {
            Mark("slot1", "SelectionCanvas/Slot1");
            Mark("start", "SelectionCanvas/Actions/StartButton");
            // A point 1.3 units above the spot where the model stands, so that the pixel checked
            // later lies on its body and not at its feet.
            points["model"] = ToVector2(Camera.main!.WorldToScreenPoint(CharacterSelectionScene.ModelSpot + new Vector3(0, 1.3f, 0)));
            DesktopHost.CaptureNextFrame(selectionShot);
            return true;
        });
        player.Then("start", s => player.Click(s, "SelectionCanvas/Actions/StartButton"));
        player.Then("the city", _ =>
        {
            if (!InScene(CanvasManager.SceneCity)) return false;
            Application.Quit();
            return true;
        });

        var code = DesktopHost.Run(new DesktopOptions { frames = 5000 }, () =>
        {
            GameSetup.Register(address);
            // A cache inside the test's new folder starts empty, so files kept by an earlier run
            // cannot stand in for a download.
            BundleDownloader.cacheFolder = Path.Combine(folder, "cache");
        }, player.Frame);
        Assert.Equal(0, code);
        Assert.True(player.failure is null, player.failure);

        var login = new Screenshot(loginShot);
        login.Keep("login-screen.png");
        AssertColourAround(login, points["login"], ScreenStyle.PrimaryColour, "login button");
        AssertColourAround(login, points["guest"], ScreenStyle.GuestColour, "guest button");
        AssertColourAround(login, points["username"], ScreenStyle.FieldColour, "user name field");

        var selection = new Screenshot(selectionShot);
        selection.Keep("character-selection.png");
        var sorcerer = Catalogue.current.FindJobIcon(JobType.Sorcerer)!.bgcolor;
        // The slot's frame shows in the job's colour at its left edge.
        AssertColourAround(selection, points["slot1"] - new Vector2(177, 0), sorcerer, "slot frame", radius: 1);
        AssertColourAround(selection, points["start"], ScreenStyle.StartColour, "start button");
        var (r, g, b) = selection.At((int)points["model"].X, (int)points["model"].Y);
        // One pixel is enough: if it has the sky's colour, nothing was drawn in front of it.
        Assert.False(selection.Near((int)points["model"].X, (int)points["model"].Y, ScreenStyle.Sky), $"no model drawn: {(r, g, b)}");

        // The local game is disposed only when the method ends, so this reads what was stored
        // while the server was still up.
        using var stored = new Database(Path.Combine(folder, Database.FileName));
        var book = stored.Book;
        var created = Assert.Single(book.Characters);
        Assert.Equal(("Selene", 1, 3, false), (created.Nick, created.Race, created.Job, created.Male));
        // Starting with the character must also have recorded it as the account's last one.
        Assert.Equal(created.CharId, Assert.Single(book.Accounts).LastCharId);
        Assert.Contains(ContentServer.VersionListPath, game.Content.Requests);
    }

    static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    // Most pixels of a small square off the centre line (away from a caption) have the colour.
    static void AssertColourAround(Screenshot shot, Vector2 centre, Engine.Color colour, string what, int radius = 4)
    {
        // A large square moves 60 pixels left, clear of the caption. With radius 1 the caller has
        // already aimed at a thin edge, so the point is used as it is.
        var x0 = (int)centre.X - (radius > 1 ? 60 : 0);
        var y0 = (int)centre.Y;
        var hits = 0;
        var total = 0;
        for (var dy = -radius; dy <= radius; dy++)
            for (var dx = -radius; dx <= radius; dx++)
            {
                total++;
                if (shot.Near(x0 + dx, y0 + dy, colour)) hits++;
            }
        // At least three quarters must match: 61 of the 81 pixels at radius 4, or 7 of the 9 at
        // radius 1. The rest may belong to an edge or a letter.
        Assert.True(hits * 4 >= total * 3, $"{what}: {hits}/{total} pixels near {colour}; centre pixel {shot.At(x0, y0)}");
    }
}
