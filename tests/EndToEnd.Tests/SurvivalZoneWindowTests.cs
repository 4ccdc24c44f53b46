using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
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
        var seen = new Seen();
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, game, data, seen), maxFrames: 4000));
        var open = new Screenshot(Path.Combine(data, "open.png"));
        var closed = new Screenshot(Path.Combine(data, "closed.png"));
        var smoke = new Screenshot(Path.Combine(data, "smoke.png"));
        open.Keep("survival-open.png");
        closed.Keep("survival-closed.png");
        smoke.Keep("survival-smoke.png");

        // The red wall closed in around the player tints red what lay open behind it before.
        var tinted = Redder(closed, open, seen.rim, 6);
        Assert.True(tinted > 120, $"the red wall at {seen.rim} tinted {tinted} pixels only");
        // The smoke greys the whole screen, the open sky beside the zone ahead included: there the sky's colour is
        // seen through the smoke's, and not as it is.
        var greyed = Count(smoke, seen.sky, 8, seen.smokedSky, seen.clearSky);
        Assert.True(greyed > 250, $"the sky at {seen.sky} is not greyed by the smoke: {greyed} pixels");
    }

    sealed class Seen
    {
        public Vector3 rim;
        public Vector2 sky;
        public Color clearSky, smokedSky;
    }

    // Pixels of the box around the point that are redder against both green and blue than in the other shot.
    static int Redder(Screenshot shot, Screenshot before, Vector3 at, int half)
    {
        var n = 0;
        for (var y = (int)at.Y - half; y <= at.Y + half; y++)
            for (var x = (int)at.X - half; x <= at.X + half; x++)
            {
                var (r, g, b) = shot.At(x, y);
                var (r0, g0, b0) = before.At(x, y);
                if (r - g > r0 - g0 + 10 && r - b > r0 - b0 + 10) n++;
            }
        return n;
    }

    // Pixels of the box around the point near the colour and not near the other.
    static int Count(Screenshot shot, Vector2 at, int half, Color colour, Color unlike)
    {
        var n = 0;
        for (var y = (int)at.Y - half; y <= at.Y + half; y++)
            for (var x = (int)at.X - half; x <= at.X + half; x++)
                if (shot.Near(x, y, colour, 8) && !shot.Near(x, y, unlike, 8)) n++;
        return n;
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

    static IEnumerator Play(PlayerScript s, LocalGame game, string shots, Seen seen)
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
        // The wall two metres above the ground ahead of the player, who stands at the circle's centre: a little to
        // the left, where neither he nor the zone's beacon over him hides it.
        var cam = Camera.main!;
        var ahead = Vector3.Normalize(cam.transform.forward with { Y = 0 });
        var left = Vector3.Normalize(cam.transform.right with { Y = 0 }) * -0.4f;
        var rim = zone.transform.position + Vector3.Normalize(ahead + left) * (zone.redradius / 2);
        seen.rim = cam.WorldToScreenPoint(rim with { Y = player.transform.position.Y + 2f });
        DesktopHost.CaptureNextFrame(Path.Combine(shots, "closed.png"));
        yield return s.Frames(3);

        game.Server.PushToUser(user, "sr", Red(30f, player.transform.position + ahead * 60f));
        yield return s.Until("the smoke outside the circle", () => zone.smokeui!.activeSelf);
        yield return s.Frames(5);
        // Right of the zone ahead and above the ground only the sky lies, through the smoke's colour at its opacity.
        var veil = zone.smokeui!.GetComponentInChildren<Image>()!.color;
        seen.sky = new Vector2(Screen.width * 0.72f, Screen.height * 0.8f);
        seen.clearSky = cam.clearColor;
        seen.smokedSky = Color.Lerp(seen.clearSky, veil, veil.a);
        DesktopHost.CaptureNextFrame(Path.Combine(shots, "smoke.png"));
        yield return s.Frames(3);
    }
}
