/*
 * Plays an arena fight in a desktop window against a local game server and checks one skill shot
 * twice: by its distances in the world and by its pixels in a screenshot. The test method starts
 * the game and hands Play to a PlayerScript, which runs it as a coroutine frame by frame. Play
 * writes its measurements into a shared Seen object and its picture into the run's temporary
 * folder. The assertions read both after the run has ended, so Play has to fill Seen before its
 * last yield.
 */
using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Rendering;
using Game.session;
using Game.ui.labels;
using Game.ui.skills;
using Game.world;
using Game.world.effects;
using LocalServer;

namespace EndToEnd.Tests;

/// <summary>
/// xUnit does not run the tests of one collection in parallel, which matters here because the
/// script works through static instances such as PlayerControl.instance.
/// </summary>
[Collection("Window")]
public class EffectWindowTests
{
    sealed class Seen
    {
        public string shots = "";
        public Vector3 shotScreen;
        public Color shotColour;
        /// <summary>
        /// Both start at values that fail the test: 0 is not above 1.5 and float.MaxValue is not
        /// below it, so a distance that was never measured cannot pass.
        /// </summary>
        public float flownFromCaster, endedFromMonster = float.MaxValue;
    }

    [Fact]
    public void A_shooters_power_shot_is_seen_flying_from_him_and_ends_at_the_monster()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("effect-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        var seen = new Seen { shots = data };
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, game, seen), maxFrames: 2500));
        var flying = new Screenshot(Path.Combine(data, "flying.png"));
        flying.Keep("effect-flying.png");

        Assert.True(seen.flownFromCaster > 1.5f, $"captured only {seen.flownFromCaster} from the caster");
        Assert.True(seen.endedFromMonster < 1.5f, $"ended {seen.endedFromMonster} from the monster");
        var (sx, sy) = ((int)seen.shotScreen.X, (int)seen.shotScreen.Y);
        // The shot's core, a ball of its colour; the hit sparks at the monster are redder or yellower.
        var lit = flying.CountNear(sx - 6, sy - 6, 13, 13, seen.shotColour, 30);
        // The square holds 13 x 13 = 169 pixels, so nearly half of it must be close to the shot's
        // colour.
        Assert.True(lit > 80, $"the shot's colour {seen.shotColour} not seen near {seen.shotScreen}: {lit} pixels");
    }

    static IEnumerator Play(PlayerScript s, LocalGame game, Seen seen)
    {
        yield return ArenaRoad.EnterAsShooter(s);

        var session = DatabaseManager.instance!;
        var player = PlayerControl.instance!;
        // The server's own entity list tells monsters from NPCs; the client's recipientnonplayers
        // is then filtered by these ids.
        var monsterids = game.World.EntitiesIn("arena").Where(e => !e.IsNpc).Select(e => e.Id).ToHashSet();
        yield return s.Until("monsters", () => session.recipientnonplayers.Values.Any(m => m.Exists() && monsterids.Contains(m.id)));
        var monster = session.recipientnonplayers.Values.Where(m => m.Exists() && monsterids.Contains(m.id))
            .OrderBy(m => Vector3.Distance(m.transform.position, player.transform.position)).First();
        yield return ArenaRoad.WalkUpTo(s, monster);
        // The view looks over the player's back at the monster: a step aside, and the shot flies in sight.
        yield return ArenaRoad.StepAside(s);

        // The first press marks the monster, the second fires the power shot at it.
        yield return ArenaRoad.Tap(s, SkillController.SlotKeys[1]);
        yield return s.Until("the monster is the target", () => player.targetskill == monster);
        yield return ArenaRoad.Tap(s, SkillController.SlotKeys[1]);
        Script_MagisShoot? shot = null;
        // The condition also assigns shot each time it is polled, so the variable holds the
        // matched shot once the wait ends. The 4 units keep the picture clear of the caster and
        // lie well above the 1.5 the test asks for.
        yield return s.Until("the shot is under way", () =>
            (shot = Engine.Object.FindFirstObjectByType<Script_MagisShoot>()) is { deactiveObject: { } body } && body.Exists()
            && Vector3.Distance(shot.transform.position, player.transform.position) > 4f);
        // The labels and numbers over the player and the monster would cover the shot.
        foreach (var label in Engine.Object.FindObjectsByType<WorldLabel>()) label.gameObject.SetActive(false);
        foreach (var label in Engine.Object.FindObjectsByType<PlayerHUD>()) label.gameObject.SetActive(false);
        foreach (var number in Engine.Object.FindObjectsByType<DamageHUD>()) number.gameObject.SetActive(false);
        // This only requests the picture. The yield below lets that frame be drawn, and the screen
        // position is read after it so that it fits the shot as captured.
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "flying.png"));
        var core = shot!.deactiveObject!.GetComponentInChildren<MeshRenderer>()!;
        seen.shotColour = core.material.color;
        yield return null;
        // Where it was drawn in the captured frame.
        seen.shotScreen = Camera.main!.WorldToScreenPoint(core.transform.position);
        seen.flownFromCaster = Vector3.Distance(shot.transform.position, player.transform.position);
        // Each poll overwrites the distance while the shot's body exists, so the value left at the
        // end is from the last poll before the body was gone.
        yield return s.Until("the shot ends", () =>
        {
            if (!shot.deactiveObject.Exists()) return true;
            seen.endedFromMonster = Vector3.Distance(shot.transform.position, monster.transform.position);
            return false;
        });
        yield return s.Frames(2);
    }
}
