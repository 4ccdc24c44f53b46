/*
 * Kills the player on a local server and follows him through the respawn prompt, back to life and
 * out of the map. Play runs as the PlayerScript routine: it enters the arena, deals the death from
 * the server's side, clicks Respawn, then leaves with Escape, saving one picture dead and one
 * alive. After the run the test compares the red pixels of the HP bar in those two pictures.
 */
using System.Collections;
using Desktop;
using Engine;
using Game.session;
using Game.startup;
using LocalServer;
using Net.Entities.Data;

namespace EndToEnd.Tests;

[Collection("Window")]
public class RespawnWindowTests
{
    [Fact]
    public void A_player_killed_in_the_arena_respawns_from_the_prompt_with_a_full_bar_and_escape_leads_out_of_the_map()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("respawn-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        // No monster's attention: only the death this test deals.
        game.World.SpawnImmuneSeconds = 600;
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, game, data), maxFrames: 3000));
        var dead = new Screenshot(Path.Combine(data, "dead.png"));
        var alive = new Screenshot(Path.Combine(data, "alive.png"));
        dead.Keep("respawn-dead.png");
        alive.Keep("respawn-alive.png");

        // The HP bar in the top left corner is empty while dead and full again after the respawn.
        var before = RedBar(dead);
        var after = RedBar(alive);
        // Both counts cover the same corner, so red that stays there cancels out and the 500
        // pixels must come from the bar.
        Assert.True(after > before + 500, $"the HP bar did not grow: {before} red pixels dead, {after} alive");
    }

    static int RedBar(Screenshot shot)
    {
        var n = 0;
        for (var y = 0; y < shot.height / 6; y++)
            for (var x = 0; x < shot.width / 3; x++)
            {
                // Screenshot rows are numbered from the bottom, so y = 0 here reads row height -
                // 1, the top one.
                var (r, g, b) = shot.At(x, shot.height - 1 - y);
                if (r > 150 && g < 80 && b < 80) n++;
            }
        return n;
    }

    static IEnumerator Play(PlayerScript s, LocalGame game, string shots)
    {
        yield return ArenaRoad.EnterAsShooter(s);
        var session = DatabaseManager.instance!;
        var user = game.Server.Users.Single();
        // The death has two halves: the server's own record drops to zero inside Invoke, then the
        // pushed "h" message carries the user's id and an HP of 0 to the client, whose prompt is
        // awaited next.
        game.Server.Invoke(() => game.World.PlayerOf(user)!.CurHp = 0);
        var hp = SFSObject.NewInstance();
        hp.PutInt("i", user.Id);
        hp.PutInt("h", 0);
        game.Server.PushToUser(user, "h", hp);
        yield return s.Until("the respawn prompt", () => GameObject.Find("RespawnUI") is { activeInHierarchy: true });
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(shots, "dead.png"));
        yield return s.Frames(3);

        yield return s.Click("Respawn");
        // The pattern accepts a prompt that is either gone or hidden; HP above zero is needed as
        // well.
        yield return s.Until("alive again", () => session.userdata.curhp > 0 && GameObject.Find("RespawnUI") is null or { activeInHierarchy: false });
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(shots, "alive.png"));
        yield return s.Frames(3);

        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        // Waiting for the countdown first shows that Escape starts it, and that the scene change
        // below follows from it.
        yield return s.Until("the logout countdown", () => session.logoutsec > 0);
        yield return s.Until("out of the map at Splash", () => SceneManager.activeScene.name == CanvasManager.SceneSplash);
    }
}
