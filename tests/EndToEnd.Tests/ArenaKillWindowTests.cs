using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Rendering;
using Game.session;
using Game.ui.skills;
using Game.world;
using LocalServer;
using Object = Engine.Object;

namespace EndToEnd.Tests;

[Collection("Window")]
public class ArenaKillWindowTests
{
    const int GoblinScout = 3;

    sealed class Seen
    {
        public string shots = "";
        public Vector3 hitScreen, fellScreen, backScreen;
        public int hits, gold;
        public Color spark;
    }

    [Fact]
    public void A_shooter_shoots_a_monster_until_it_dies_it_is_parked_away_and_comes_back_after_its_respawn_delay()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("kill-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        game.Combat.RespawnDelay = TimeSpan.FromSeconds(6);
        // The shooter stays unhurt: no monster's attention can end the run before the scout's death.
        game.World.SpawnImmuneSeconds = 600;
        var seen = new Seen { shots = data };
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, game, seen), maxFrames: 4000));
        var hit = Keep(data, "hit");
        var down = Keep(data, "down");
        var gone = Keep(data, "gone");
        var empty = Keep(data, "empty");
        var back = Keep(data, "back");

        // The hit spark glows over the monster as it is shot: a ball of its colour, 14 to 20 pixels across.
        Assert.True(hit.CountNear((int)seen.hitScreen.X - 10, (int)seen.hitScreen.Y - 10, 21, 21, seen.spark, 40) > 80, $"no spark at {seen.hitScreen}");
        // Where it fell it lies, and then nothing is there.
        Assert.True(down.Changed(gone, (int)seen.fellScreen.X - 40, (int)seen.fellScreen.Y - 15, 80, 45) > 40, $"the monster did not go from {seen.fellScreen}");
        // Back at its home it stands again, drawn where it was not before.
        Assert.True(empty.Changed(back, (int)seen.backScreen.X - 25, (int)seen.backScreen.Y, 50, 70) > 60, $"the monster is not back at {seen.backScreen}");
        Assert.True(seen.hits >= 2, $"only {seen.hits} hits were shown");
        // The kill's 5 gold go to the account's gold.
        Assert.Equal(LocalServer.Storage.StoredAccount.StartingGold + 5, seen.gold);
    }

    static Screenshot Keep(string folder, string name)
    {
        var shot = new Screenshot(Path.Combine(folder, name + ".png"));
        shot.Keep("kill-" + name + ".png");
        return shot;
    }

    static IEnumerator Play(PlayerScript s, LocalGame game, Seen seen)
    {
        yield return ArenaRoad.EnterAsShooter(s);
        var session = DatabaseManager.instance!;
        var scout = game.World.EntitiesIn("arena").First(e => e.CatalogueId == GoblinScout);
        yield return s.Until("the scout", () => session.GetNetworkTransformNonPlayer(scout.Id).Exists());
        var monster = session.GetNetworkTransformNonPlayer(scout.Id)!;
        yield return ArenaRoad.WalkUpTo(s, monster);

        // Hold the attack: every shot the server grants lands on the nearest target, the scout.
        s.step = "shoot";
        s.Hold(SkillController.SlotKeys[0]);
        yield return s.Until("a shown hit", () => Sparks() > 0 && monster.npchp < 220);
        // The view looks over the player's back at the monster, whose spark the body hides: a step aside, and the
        // next shot's spark is in sight.
        s.Release(SkillController.SlotKeys[0]);
        yield return ArenaRoad.StepAside(s);
        var struck = monster.npchp;
        s.step = "shoot again";
        s.Hold(SkillController.SlotKeys[0]);
        yield return s.Until("a hit in sight", () => Sparks() > 0 && monster.npchp < struck);
        var cam = Camera.main!;
        // The newest spark: a critical hit's, when there is one, is the larger and covers the other.
        var spark = Spark();
        (seen.hitScreen, seen.spark) = (cam.WorldToScreenPoint(spark.transform.position), spark.material.color);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "hit.png"));
        var last = monster.npchp;
        yield return s.Until("the scout dies", () =>
        {
            if (monster.npchp < last) (seen.hits, last) = (seen.hits + 1, monster.npchp);
            return monster.npchp <= 0;
        });
        s.Release(SkillController.SlotKeys[0]);
        seen.gold = session.gold;
        yield return s.Frames(20);
        seen.fellScreen = cam.WorldToScreenPoint(monster.transform.position);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "down.png"));
        yield return s.Frames(2);

        // Three seconds after its death it is parked at the origin until the server brings it back.
        yield return s.Until("parked", () => monster.transform.position == Vector3.Zero);
        yield return s.Frames(3);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "gone.png"));
        yield return s.Frames(2);

        // A step aside, so that the player does not stand between the view and the monster's home.
        yield return ArenaRoad.StepAside(s);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "empty.png"));
        yield return s.Frames(2);

        yield return s.Until("back", () => monster.npchp > 0 && Vector3.Distance(monster.transform.position, new Vector3(scout.HomeX, monster.transform.position.Y, scout.HomeZ)) < 1f);
        yield return s.Frames(10);
        seen.backScreen = cam.WorldToScreenPoint(monster.transform.position);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "back.png"));
        yield return s.Frames(2);
    }

    static int Sparks() => Object.FindObjectsByType<MeshRenderer>().Count(IsSpark);

    static MeshRenderer Spark() => Object.FindObjectsByType<MeshRenderer>().Last(IsSpark);

    static bool IsSpark(MeshRenderer r) => r.material.name.StartsWith("fx_hit_", StringComparison.Ordinal);
}
