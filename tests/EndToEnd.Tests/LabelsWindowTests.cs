using System.Collections;
using System.Numerics;
using Desktop;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.ui.labels;
using Game.ui.skills;
using Game.world;
using LocalServer;
using Net.Entities.Data;
using Net.Requests;
using Net.Util;

namespace EndToEnd.Tests;

[Collection("Window")]
public class LabelsWindowTests
{
    sealed class Seen
    {
        public string shots = "";
        public Rect otherName, monsterName, number, bar;
    }

    [Fact]
    public void In_the_arena_names_stand_over_another_player_and_a_monster_and_a_hit_shows_its_number_and_the_bar()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("labels-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        game.World.SpawnImmuneSeconds = 600;
        var seen = new Seen { shots = data };
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, game, seen), maxFrames: 4000));
        var named = Keep(data, "named");
        var bare = Keep(data, "bare");
        var hit = Keep(data, "hit");

        // The names are drawn where the labels were placed, over the other player and over the monster, the monster's
        // in its own colour.
        Assert.True(Changed(named, bare, seen.otherName) > 15, $"no name over the other player at {seen.otherName}");
        Assert.True(named.CountNear(seen.monsterName, LabelTemplates.MonsterName) > 15, $"no name over the monster at {seen.monsterName}");
        // The hit's number in the colour of damage dealt (the monster's name is more orange), and the monster's bar
        // filled red over most of its length (the target pointer above the monster is red too, but narrow).
        Assert.True(hit.CountNear(seen.number, LabelTemplates.DamageColors[DatabaseManager.DamageKind]) > 10, $"no number at {seen.number}");
        Assert.True(hit.CountNear(seen.bar, LabelTemplates.HostileFill) > seen.bar.width * seen.bar.height / 2, $"no HP bar at {seen.bar}");
    }

    static Screenshot Keep(string folder, string name)
    {
        var shot = new Screenshot(Path.Combine(folder, name + ".png"));
        shot.Keep("labels-" + name + ".png");
        return shot;
    }

    static int Changed(Screenshot a, Screenshot b, Rect r) => a.Changed(b, (int)r.x, (int)r.y, (int)r.width, (int)r.height);

    static IEnumerator Play(PlayerScript s, LocalGame game, Seen seen)
    {
        yield return ArenaRoad.EnterAsShooter(s);
        var session = DatabaseManager.instance!;

        // A second player comes into the arena.
        var second = new SecondPlayer();
        yield return second.Enter(s, game, "arena");
        var walker = second.client;

        var monsters = game.World.EntitiesIn("arena").Where(e => !e.IsNpc).Select(e => e.Id).ToHashSet();
        yield return s.Until("monsters", () => session.recipientnonplayers.Values.Any(m => m.Exists() && monsters.Contains(m.id)));
        var player = PlayerControl.instance!;
        var monster = session.recipientnonplayers.Values.Where(m => m.Exists() && monsters.Contains(m.id))
            .OrderBy(m => Vector3.Distance(m.transform.position, player.transform.position)).First();
        yield return ArenaRoad.WalkUpTo(s, monster);
        // The view looks over the player's back at the monster, whose labels his own would cover: a step aside.
        yield return ArenaRoad.StepAside(s);

        // The other player stands in view, beside the way to the monster.
        var camera = Camera.main!.transform;
        var ahead = Vector3.Normalize(camera.forward with { Y = 0 });
        var side = new Vector3(ahead.Z, 0, -ahead.X);
        var spot = player.transform.position + ahead * 6f + side * 2.5f;
        spot.Y = DatabaseManager.TerrainHeight(spot.X, spot.Z);
        NetworkTransformReceive? other = null;
        yield return s.Until("the other player in view with his label", () =>
        {
            var packet = SFSObject.NewInstance();
            packet.PutByteArray("x", new ByteArray(MovementPacket.Player(spot, 0, 0, false)));
            walker.Send(new ExtensionRequest("s", packet, walker.LastJoinedRoom));
            walker.ProcessEvents();
            other = session.recipients.Values.FirstOrDefault(r => r.Exists() && Vector3.Distance(r.transform.position, spot) < 0.4f);
            return other?.playerhud is { lastvisible: true } && monster.monsterhud is { lastvisible: true };
        });
        yield return s.Frames(5);
        seen.otherName = Around(other!.playerhud!.txtname!);
        seen.monsterName = monster.monsterhud!.txtname!.rectTransform.GetScreenRect();
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "named.png"));
        yield return s.Frames(2);
        other.playerhud.gameObject.SetActive(false);
        monster.monsterhud.gameObject.SetActive(false);
        yield return s.Frames(2);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "bare.png"));
        yield return s.Frames(2);
        other.playerhud.gameObject.SetActive(true);
        monster.monsterhud.gameObject.SetActive(true);

        // Shoot until a hit shows its number over the monster; its bar shows as it is hurt.
        s.step = "shoot";
        s.Hold(SkillController.SlotKeys[0]);
        DamageHUD? number = null;
        yield return s.Until("a number over the monster", () =>
        {
            number = Engine.Object.FindObjectsByType<DamageHUD>().FirstOrDefault(n => n.gameObject.name == LabelTemplates.Damages[DatabaseManager.DamageKind]);
            return number is not null && monster.monsterhud.hpui!.activeSelf;
        });
        s.Release(SkillController.SlotKeys[0]);
        yield return s.Frames(1);
        seen.number = Around(number!.txtname!);
        seen.bar = monster.monsterhud.hpslider!.GetComponent<RectTransform>()!.GetScreenRect();
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, "hit.png"));
        yield return s.Frames(2);
        walker.Disconnect();
    }

    // The text's box, a little wider and taller upward: the number rises between the frame read and the frame drawn.
    // Nothing below the text is taken in, where the hit spark glows in the number's colour.
    static Rect Around(Text text)
    {
        var r = text.rectTransform.GetScreenRect();
        return new Rect(r.x - 4, r.y, r.width + 8, r.height + 12);
    }
}
