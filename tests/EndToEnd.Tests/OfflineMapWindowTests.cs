/*
 * Starts the desktop host with a scene named in its options and checks that the city shows the
 * local player and one other player without a connection. PlayerScript advances the Look routine
 * frame by frame; Look waits for both figures, notes their screen points and captures the view
 * with and then without the bodies. Its findings come back through a Seen object and two png files
 * in a temporary folder, which the test judges once the host has returned.
 */
using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Rendering;
using Game.session;
using Game.world;
using Object = Engine.Object;

namespace EndToEnd.Tests;

[Collection("Window")]
public class OfflineMapWindowTests
{
    sealed class Seen
    {
        /// <summary>
        /// Screen points in pixels; the test takes a Z above zero to mean in front of the camera.
        /// </summary>
        public Vector3 player, other;
        public string shots = "";
    }

    [Fact]
    public void The_command_line_opens_the_city_offline_with_the_local_player_and_a_stand_alone_other_player()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("offline-map-").FullName;
        // The data path is static and outlives this test, so the old value is put back in the
        // finally block even when an assertion fails.
        var userData = Application.persistentDataPath;
        Application.persistentDataPath = data;
        LocalGameRun.TutorialDone(data);
        try
        {
            // A server address keeps the program from starting its own server; the direct map start never connects.
            var options = DesktopOptions.Parse(["--scene", "CityHall", "--server", "127.0.0.1:9"], out var error)!;
            Assert.Null(error);
            var seen = new Seen { shots = data };
            var script = new PlayerScript(s => Look(s, seen), maxFrames: 900);
            int code;
            using (var play = new LocalPlay(options)) code = DesktopHost.Run(options, play.Setup, script.Frame);

            Assert.Equal(0, code);
            Assert.Null(script.failure);
            var owner = DatabaseManager.instance!;
            Assert.Equal(0, owner.retrycount);
            Assert.Empty(owner.recipients);

            var both = new Screenshot(Path.Combine(data, "both.png"));
            var empty = new Screenshot(Path.Combine(data, "empty.png"));
            both.Keep("offline-city.png");
            empty.Keep("offline-city-without-figures.png");
            foreach (var (what, at) in new[] { ("the local player", seen.player), ("the other player", seen.other) })
            {
                var (x, y) = ((int)at.X, (int)at.Y);
                // The 20 pixel margin keeps the 12 by 12 square compared next, which reaches 6
                // pixels from the point, inside both pictures.
                Assert.True(at.Z > 0 && x > 20 && y > 20 && x < both.width - 20 && y < both.height - 20, $"{what} is off screen at {at}");
                Assert.True(both.Changed(empty, x - 6, y - 6, 12, 12) > 40, $"nothing drawn where {what} stands");
            }
            // Points over 24 pixels apart differ by at least 16 on one axis, so the two 12 pixel
            // squares cannot overlap and one figure cannot pass for both.
            Assert.True(Vector2.Distance(new(seen.player.X, seen.player.Y), new(seen.other.X, seen.other.Y)) > 24, "the two stand on the same spot");
        }
        finally
        {
            Application.persistentDataPath = userData;
        }
    }

    static IEnumerator Look(PlayerScript s, Seen seen)
    {
        yield return s.Until("both figures", () =>
            DatabaseManager.instance?.player.Exists() == true && Object.FindObjectsByType<NetworkTransformReceive>().Count == 1);
        // Time for the player to land and the camera to settle behind it.
        yield return s.Frames(60);
        var player = DatabaseManager.instance!.player!;
        var other = Object.FindFirstObjectByType<NetworkTransformReceive>()!;
        // Raises the sampled point above the transform's position, so that the square falls on the
        // body.
        var chest = new Vector3(0, 1.2f, 0);
        seen.player = Camera.main!.WorldToScreenPoint(player.transform.position + chest);
        seen.other = Camera.main.WorldToScreenPoint(other.transform.position + chest);
        // The capture is taken on a coming frame, so frames must pass before the bodies are
        // hidden, or this picture could lose them too.
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "both.png"));
        yield return s.Frames(2);

        // The same view without the two bodies, to tell each figure from what stands behind it.
        foreach (var body in Object.FindObjectsByType<PlayerBoneControl>()) body.gameObject.SetActive(false);
        yield return s.Frames(2);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "empty.png"));
        yield return s.Frames(2);
    }
}
