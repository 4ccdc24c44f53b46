using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Game.session;
using Game.startup;
using Game.world;
using LocalServer;
using LocalServer.World;
using Net.Entities.Data;

namespace EndToEnd.Tests;

[Collection("Window")]
public class SurvivalZoneWindowTests
{
    [Fact]
    public void A_player_takes_the_city_pad_to_the_survival_map_sees_the_red_circle_close_in_and_the_smoke_outside_it()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("survival-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, game, data), maxFrames: 4000));
        var open = new Screenshot(Path.Combine(data, "open.png"));
        var closed = new Screenshot(Path.Combine(data, "closed.png"));
        var smoke = new Screenshot(Path.Combine(data, "smoke.png"));
        open.Keep("survival-open.png");
        closed.Keep("survival-closed.png");
        smoke.Keep("survival-smoke.png");

        // The red wall close around the player tints the ground that lay open before.
        var band = open.width * open.height / 4;
        var closing = closed.Changed(open, 0, open.height / 4, open.width, open.height / 4);
        Assert.True(closing > band / 10, $"the closer circle changed {closing} of {band} pixels only");
        // The smoke greys the whole screen, the sky above included.
        var greying = smoke.Changed(closed, 0, closed.height * 3 / 4, closed.width, closed.height / 8);
        Assert.True(greying > closed.width * closed.height / 16, $"the smoke changed {greying} sky pixels only");
    }

    static SFSObject Red(float size, Vector3 at)
    {
        var o = SFSObject.NewInstance();
        o.PutFloat("rr", size);
        o.PutFloat("tr", size);
        o.PutFloat("x", at.X);
        o.PutFloat("z", at.Z);
        return o;
    }

    static IEnumerator Play(PlayerScript s, LocalGame game, string shots)
    {
        yield return ArenaRoad.EnterCityAsShooter(s);
        var pad = Engine.Object.FindObjectsByType<TeleportTrigger>().Single(t => t.btnteleport!.name == "Survival");
        PlayerControl.instance!.transform.position = pad.transform.position + new Vector3(0, 0.2f, 0);
        yield return s.Until("the teleport panel", () => pad.teleportui!.activeSelf);
        yield return s.Frames(3);
        yield return s.Click("Survival");
        yield return s.Until("the survival map with its zone placed", () =>
            SceneManager.activeScene.name == CanvasManager.SceneSurvival && PlayerControl.instance.Exists()
            && NetworkSurvivalZone.instance is { } zone && zone.redradius <= SurvivalZone.FullSize
            && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf && GameObject.Find(AdPanel.ObjectName) is null);
        var player = PlayerControl.instance!;
        yield return s.Until("landed", () => player.onGround);
        yield return s.Frames(20);
        DesktopHost.CaptureNextFrame(Path.Combine(shots, "open.png"));
        yield return s.Frames(3);

        // The server closes the zone in around the player, and then moves it away from him.
        var user = game.Server.Users.Single();
        game.Server.PushToUser(user, "sr", Red(30f, player.transform.position));
        var zone = NetworkSurvivalZone.instance!;
        yield return s.Until("the red circle closed in", () => zone.redradius == 30f);
        yield return s.Frames(40);
        Assert.False(zone.smokeui!.activeSelf, "smoke inside the circle");
        yield return s.Frames(20);
        DesktopHost.CaptureNextFrame(Path.Combine(shots, "closed.png"));
        yield return s.Frames(3);

        var ahead = Vector3.Normalize(Camera.main!.transform.forward with { Y = 0 });
        game.Server.PushToUser(user, "sr", Red(30f, player.transform.position + ahead * 60f));
        yield return s.Until("the smoke outside the circle", () => zone.smokeui!.activeSelf);
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(shots, "smoke.png"));
        yield return s.Frames(3);
    }
}
