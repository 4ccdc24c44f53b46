/*
 * Plays the game in a real window against a local server and checks that sending skill request 401
 * makes the character visibly glow. The script in Play goes from guest start through character
 * creation to the city, takes one picture, sends the request and takes a second. It shares data
 * with the test method through Seen and two PNG files in the run's folder, which the test reads
 * only after LocalGameRun.Run has returned.
 */
using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Game.session;
using Game.startup;
using Game.world;
using Game.world.effects;
using LocalServer;

namespace EndToEnd.Tests;

[Collection("Window")]
public class LimbEffectWindowTests
{
    static readonly Color IronGuardGlow = new(0.6f, 0.8f, 1f);

    sealed class Seen
    {
        public string shots = "";
        public int effects;
        public (int x, int y, int w, int h) body;
    }

    [Fact]
    public void A_guardians_iron_will_lights_up_his_limbs_in_the_city()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("limb-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        var seen = new Seen { shots = data };
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, seen), maxFrames: 2000));
        var before = new Screenshot(Path.Combine(data, "before.png"));
        var guarded = new Screenshot(Path.Combine(data, "guarded.png"));
        guarded.Keep("limb-guarded.png");

        Assert.Equal(14, seen.effects);
        var (x0, y0, w, h) = seen.body;
        // Both pictures are counted over the same rectangle, so scenery that already has this
        // colour weighs equally in each. The guard must add more than 50 pixels.
        int Glowing(Screenshot shot) => shot.CountNear(x0, y0, w, h, IronGuardGlow, 40);
        Assert.True(Glowing(guarded) > Glowing(before) + 50, $"glowing pixels {Glowing(before)} before, {Glowing(guarded)} with the guard");
    }

    static IEnumerator Play(PlayerScript s, Seen seen)
    {
        yield return ArenaRoad.GuestStart(s);
        yield return s.Click("CreateButton");
        yield return s.Until("creation", () => SceneManager.activeScene.name == CanvasManager.SceneCreateCharacter);
        yield return s.Click("Nickname");
        yield return s.Type("Warden");
        yield return s.Click("CreateButton");
        yield return s.Until("roster", () => SceneManager.activeScene.name == CanvasManager.SceneCharacterSelection && DatabaseManager.instance?.userchars.Count == 1);
        yield return s.Click("Slot1");
        yield return s.Click("StartButton");
        yield return s.Until("the city", () => SceneManager.activeScene.name == CanvasManager.SceneCity && PlayerControl.instance.Exists()
            && GameObject.Find(AdPanel.ObjectName) is null && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf);
        // The wait above ends only once the advert panel and the loading background are gone,
        // because either could cover the character in the pictures.
        yield return s.Frames(30);

        var player = PlayerControl.instance!;
        var camera = Camera.main!;
        var feet = camera.WorldToScreenPoint(player.transform.position);
        var top = camera.WorldToScreenPoint(player.transform.position + new Vector3(0f, 2f, 0f));
        var height = (int)MathF.Abs(top.Y - feet.Y);
        // A square as wide as the character's two units are tall on screen, centred on the feet.
        // With feet at (640, 380) and top at (640, 500), it is (580, 380, 120, 120).
        seen.body = ((int)feet.X - height / 2, (int)MathF.Min(feet.Y, top.Y), height, height);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "before.png"));
        // The capture is only requested above; these frames let it happen before the skill changes
        // the view.
        yield return s.Frames(2);

        // The skill bar's edit mode is the way to put it on a button; the request is what that button sends.
        DatabaseManager.instance!.SendSkillAttackRequest(401);
        yield return s.Until("the iron guard on the limbs", () => Engine.Object.FindFirstObjectByType<Script_IronGuard>() is { listeffect.Count: > 0 });
        // Read as soon as the list is no longer empty, so the expected 14 entries must all be
        // present when the first is seen.
        seen.effects = Engine.Object.FindFirstObjectByType<Script_IronGuard>()!.listeffect.Count;
        yield return s.Frames(20);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "guarded.png"));
        yield return s.Frames(2);
    }
}
