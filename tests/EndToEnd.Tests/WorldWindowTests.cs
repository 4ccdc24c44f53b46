/*
 * Plays the game once in a real desktop window against a server in the same process, then checks
 * what was recorded. The test method starts the server and hands the window a scripted player; the
 * script runs as a coroutine, one slice per frame, writing positions, angles and three pictures
 * into a shared record. The assertions run only after the window has closed, on that record, on
 * the saved pictures and on the packets the server kept. The script's order matters: the first
 * player walks and stands still before a second client joins, so that the last two pictures differ
 * where the newcomer stands.
 */
using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Game;
using Game.session;
using Game.startup;
using Game.world;
using LocalServer;
using Net;
using Net.Core;
using Net.Entities.Data;
using Net.Requests;
using Net.Util;

namespace EndToEnd.Tests;

[Collection("Window")]
public class WorldWindowTests
{
    // What the script saw, for the assertions after the window closed.
    sealed class Seen
    {
        /// <summary>
        /// World positions; other is the last spot the second player sent, before the loss of
        /// precision in its packet.
        /// </summary>
        public Vector3 before, after, other;
        public float yawBefore, yawAfter;
        public int myId;
        /// <summary>
        /// X and Y are pixels in the picture; Z is positive only when the point lies in front of
        /// the camera.
        /// </summary>
        public Vector3 otherScreen;
        /// <summary>
        /// Each monster's position is paired with the terrain height read at the same moment, since
        /// neither can be asked for once the window is closed.
        /// </summary>
        public List<(Vector3 at, float ground)> monsters = new();
        public string shots = "";
    }

    [Fact]
    public void A_new_player_walks_and_turns_in_the_city_its_packets_follow_it_and_it_sees_another_player_and_the_monsters()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("world-run-").FullName;
        // Port 0 lets the system pick a free port, so the address below has to be built from the
        // port the server reports.
        using var game = new LocalGame(data, port: 0);
        var address = new ServerAddress("127.0.0.1", game.Server.Port, game.Server.Zone);
        var seen = new Seen { shots = data };
        // The frame limit ends a script that waits for something that never comes; the cause is
        // then read from its failure field.
        var script = new PlayerScript(s => Play(s, game, seen), maxFrames: 4000);

        var code = DesktopHost.Run(new DesktopOptions(), () =>
        {
            // The saved state and the credential folder point at the fresh temporary directory
            // before the game registers, so the run starts as a new player.
            LocalGameRun.TutorialDone(data);
            CredentialStore.folder = data;
            GameSetup.Register(address);
        }, script.Frame);

        Assert.Equal(0, code);
        Assert.Null(script.failure);
        var before = new Screenshot(Path.Combine(data, "before.png"));
        var after = new Screenshot(Path.Combine(data, "after.png"));
        var other = new Screenshot(Path.Combine(data, "other.png"));
        before.Keep("world-before.png");
        after.Keep("world-after.png");
        other.Keep("world-other.png");

        // The character moved and the view turned, and the pictures show it.
        Assert.True(Flat(seen.after - seen.before).Length() > 4f, $"moved from {seen.before} to {seen.after}");
        // DeltaAngle takes the short way round the circle: from 350 to 10 degrees counts as 20,
        // not 340.
        var turned = MathF.Abs(Mathf.DeltaAngle(seen.yawBefore, seen.yawAfter));
        Assert.True(turned > 15f, $"the view turned {turned} degrees");
        var changed = before.Changed(after, 0, 0, before.width, before.height);
        // At least a twentieth of the picture has to differ, which a moving detail in a still
        // scene would hardly reach.
        Assert.True(changed > before.width * before.height / 20, $"only {changed} pixels changed");

        // The server heard "s" packets whose positions follow the walk: from the start to the end, ever farther.
        var path = game.Server.Received.Where(r => r.Cmd == "s" && r.UserId == seen.myId).Select(r => Decode(r.Params.GetByteArray("x"))).ToList();
        // The filter on the user id matters because the second player sends "s" packets to the
        // same server.
        Assert.True(path.Count > 10, $"{path.Count} packets");
        Assert.True(path.Any(p => Vector3.Distance(p, seen.before) < 0.5f), "no packet at the start");
        Assert.True(Vector3.Distance(path[^1], seen.after) < 0.5f, $"last packet {path[^1]}, player at {seen.after}");
        // Packets sent while still within 0.2 of the start are dropped, then each remaining one
        // becomes its level distance from the start.
        var walked = path.SkipWhile(p => Flat(p - seen.before).Length() < 0.2f).Select(p => Flat(p - seen.before).Length()).ToList();
        // Each distance is compared with the next, with 0.15 of slack: 3.0 then 2.9 passes, 3.0
        // then 2.8 fails.
        Assert.True(walked.Zip(walked.Skip(1)).All(d => d.Second >= d.First - 0.15f), "the packets went back and forth: " + string.Join(" ", walked));

        // The other player's figure stands where its last packet put it; the monsters stand on the terrain.
        var (x, y) = ((int)seen.otherScreen.X, (int)seen.otherScreen.Y);
        // The 20 pixel margin also keeps the 12 by 12 square compared below inside the picture.
        Assert.True(seen.otherScreen.Z > 0 && x > 20 && y > 20 && x < other.width - 20 && y < other.height - 20, $"the other player is off screen at {seen.otherScreen}");
        // More than 40 of the square's 144 pixels must differ from the picture taken before the
        // second player came.
        Assert.True(after.Changed(other, x - 6, y - 6, 12, 12) > 40, "nothing drawn where the other player stands");
        Assert.NotEmpty(seen.monsters);
        Assert.All(seen.monsters, m => Assert.True(MathF.Abs(m.at.Y - m.ground) < 0.05f, $"monster at {m.at}, ground {m.ground}"));
    }

    /// <summary>
    /// Yielding null waits one frame, and yielding another enumerator runs that one to its end
    /// first. Game state is read here, while the scene still exists.
    /// </summary>
    static IEnumerator Play(PlayerScript s, LocalGame game, Seen seen)
    {
        yield return ArenaRoad.GuestStart(s);
        yield return s.Click("CreateButton");
        yield return s.Until("creation", () => SceneManager.activeScene.name == CanvasManager.SceneCreateCharacter);
        yield return s.Click("Nickname");
        yield return s.Type("Walker");
        yield return s.Click("CreateButton");
        yield return s.Until("roster", () => SceneManager.activeScene.name == CanvasManager.SceneCharacterSelection && DatabaseManager.instance?.userchars.Count == 1);
        yield return s.Click("Slot1");
        yield return s.Click("StartButton");
        // The scene name alone is not enough: the player must exist, and neither the ad panel nor
        // the loading background may still cover the view.
        yield return s.Until("the city with its player", () =>
            SceneManager.activeScene.name == CanvasManager.SceneCity && PlayerControl.instance.Exists() && GameObject.Find(AdPanel.ObjectName) is null
            && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf);
        yield return s.Frames(45);

        var session = DatabaseManager.instance!;
        var player = session.player!.transform;
        var camera = Camera.main!.transform;
        seen.myId = session.sfs.MySelf!.Id;
        seen.before = player.position;
        seen.yawBefore = camera.eulerAngles.Y;
        // The capture is taken from a coming frame, so the script waits two frames before it moves
        // anything.
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "before.png"));
        yield return s.Frames(2);

        // Forward for two seconds while the pointer drags across the right half of the screen.
        s.step = "walk and turn";
        s.Hold(KeyCode.W);
        var drag = new Vector2(Screen.width * 0.8f, Screen.height * 0.5f);
        // The pointer gets a frame to arrive before the button goes down, so the drag begins at
        // this point and not where the last click was.
        s.Point(drag);
        yield return null;
        s.Press(true);
        var start = Time.time;
        while (Time.time - start < 2f)
        {
            // Six pixels a frame to the left, stopping at 55% of the width so that the pointer
            // stays in the right half.
            drag.X = MathF.Max(Screen.width * 0.55f, drag.X - 6f);
            s.Point(drag);
            yield return null;
        }
        s.Press(false);
        s.Release(KeyCode.W);
        // Lets the walk and its last packets finish, because the test compares the last packet
        // with the position read next.
        yield return s.Frames(20);
        seen.after = player.position;
        seen.yawAfter = camera.eulerAngles.Y;
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "after.png"));
        yield return s.Frames(2);

        // A second player joins the room and walks toward a spot in front of the camera.
        var second = new SecondPlayer();
        yield return second.Enter(s, game, "city");
        var walker = second.client;

        var ahead = Flat(camera.forward);
        // Dropping the height shortens the vector when the camera looks down, so it is brought
        // back to length one.
        ahead = Vector3.Normalize(ahead);
        // A level vector at a right angle to ahead: (0, 0, 1) gives (1, 0, 0).
        var side = new Vector3(ahead.Z, 0, -ahead.X);
        var end = seen.after + ahead * 6f + side * 3f;
        var from = end + side * 3f;
        // Thirteen packets cover the 3 units from start to end, 0.25 apart, with five frames
        // between them in which the second client handles its own events.
        for (var i = 0; i <= 12; i++)
        {
            var at = Vector3.Lerp(from, end, i / 12f);
            at.Y = DatabaseManager.TerrainHeight(at.X, at.Z);
            var packet = SFSObject.NewInstance();
            packet.PutByteArray("x", new ByteArray(MovementPacket.Player(at, 0, 1, false)));
            walker.Send(new ExtensionRequest("s", packet, walker.LastJoinedRoom));
            seen.other = at;
            for (var f = 0; f < 5; f++)
            {
                walker.ProcessEvents();
                yield return null;
            }
        }
        // The target goes through the same encoding as the packet, so rounding on the wire does
        // not count as an error; the figure is expected 0.1 above the sent height.
        var target = new Vector3(MovementPacket.Decode(MovementPacket.Encode(seen.other.X)), MovementPacket.Decode(MovementPacket.Encode(seen.other.Y)) + 0.1f,
            MovementPacket.Decode(MovementPacket.Encode(seen.other.Z)));
        yield return s.Until("the other player where its last packet puts it", () =>
        {
            // The second client has no window loop of its own, so its events are pumped while the
            // script waits.
            walker.ProcessEvents();
            return session.recipients.Values.Any(r => r.Exists() && Vector3.Distance(r.transform.position, target) < 0.35f);
        });
        yield return s.Frames(10);
        // Aims 1.2 above the target, at the body and not at the ground by its feet.
        seen.otherScreen = Camera.main!.WorldToScreenPoint(target + new Vector3(0, 1.2f, 0));
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "other.png"));
        yield return s.Frames(2);

        yield return s.Until("monsters", () => session.recipientnonplayers.Values.Any(m => m.Exists()));
        foreach (var m in session.recipientnonplayers.Values.Where(m => m.Exists()))
            seen.monsters.Add((m.transform.position, DatabaseManager.TerrainHeight(m.transform.position.X, m.transform.position.Z)));
        walker.Disconnect();
    }

    /// <summary>
    /// Removes the height, so that slopes add nothing to a distance.
    /// </summary>
    static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    static Vector3 Decode(ByteArray bytes)
    {
        // Rewinds first, because reading starts at the buffer's current position; the arguments
        // are then read in the order X, Y, Z.
        bytes.Position = 0;
        return new Vector3(MovementPacket.Read(bytes), MovementPacket.Read(bytes), MovementPacket.Read(bytes));
    }
}
