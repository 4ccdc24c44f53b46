/*
 * Runs a game server in process and plays against it with RoomClient connections, checking the
 * messages it sends back. The survival tests follow the shrinking circle and the damage outside
 * it; the arena tests attack towers and read their holder and hp. Positions and tower state are
 * set through server.Invoke rather than by client messages. The constructor shortens the phases
 * and fixes the random rolls and the tower hp, so the expected numbers hold.
 */
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Combat;
using LocalServer.Core;
using LocalServer.Skills;
using LocalServer.World;
using Net.Entities.Data;

namespace Game.Tests.localserver;

/// <summary>The survival zone on the server's clock and the arena's nation towers, played over loopback.</summary>
public sealed class SceneObjectServerTests : IDisposable
{
    readonly GameServer server = new();
    readonly WorldCommands world;
    readonly CombatCommands combat;
    readonly NationTowers towers;
    readonly int port;

    // Never a critical hit.
    sealed class NoCritical : Random
    {
        public override float NextSingle() => 0.99f;
    }

    public SceneObjectServerTests()
    {
        port = server.Start();
        var lobby = new LobbyCommands(server);
        // RoomClient logs in with a bare name, so no login handler is left to judge it.
        server.LoginHandler = null;
        var skills = new SkillCommands(server, new CharacterCommands(server, lobby), lobby.Accounts);
        // Every player a Human (nation 0) Warrior.
        world = new WorldCommands(server, survivalPhase: TimeSpan.FromSeconds(0.4)) { SpawnImmuneSeconds = 0.2f, Character = u => new WorldCharacter(u.Name, 4, 0, true) };
        combat = new CombatCommands(server, world, skills);
        towers = new NationTowers(server, world, maxHp: 100) { Random = new NoCritical() };
        combat.Towers = towers;
    }

    public void Dispose()
    {
        combat.Dispose();
        world.Dispose();
        server.Stop();
    }

    /// <summary>
    /// Returns once the sm reply has come, so the player stands in the world before the test goes
    /// on. A survival spawn is asked for with ss but is followed by sm as well.
    /// </summary>
    RoomClient Spawned(string name, string room, string spawn = "sm")
    {
        var client = new RoomClient(port, name, room);
        client.Send(spawn, SFSObject.NewInstance());
        client.Next("sm");
        return client;
    }

    /// <summary>
    /// Sets the position directly on the server, so a test needs no walking. The player must have
    /// spawned, as First throws when the room holds no player with this id.
    /// </summary>
    void Place(RoomClient client, float x, float z) => server.Invoke(() =>
    {
        var player = world.PlayersIn(client.sfs.LastJoinedRoom!.Name).First(p => p.User.Id == client.Id);
        (player.X, player.Z) = (x, z);
    });

    [Fact]
    public void The_survival_spawn_places_the_whole_zone_and_then_it_shrinks_phase_by_phase_to_a_white_circle_inside_the_red()
    {
        var client = new RoomClient(port, "Ann", SurvivalZone.Room);
        client.Send("ss", SFSObject.NewInstance());
        var ss = client.Next("ss");
        var red = ss.GetSFSObject("sr");
        Assert.Equal(SurvivalZone.FullSize, red.GetFloat("rr"));
        Assert.Equal(SurvivalZone.FirstTarget, red.GetFloat("tr"));
        Assert.True(ss.GetSFSObject("nx").ContainsKey("x"));
        client.Next("sm");

        var size = SurvivalZone.FullSize;
        for (var phase = 0; phase < 3; phase++)
        {
            var sr = client.Next("sr");
            var nx = client.Next("nx");
            Assert.True(sr.GetFloat("rr") < size, $"phase {phase}: {sr.GetFloat("rr")} is not below {size}");
            size = sr.GetFloat("rr");
            Assert.Equal(size, nx.GetFloat("rr"));
            Assert.True(nx.GetFloat("tr") < size);
            // The next circle lies wholly inside the red one.
            var apart = CombatRules.Distance(sr.GetFloat("x"), sr.GetFloat("z"), nx.GetFloat("x"), nx.GetFloat("z"));
            // rr and tr are halved as diameters: one circle lies inside another when the distance
            // of the centres plus the small radius is at most the big radius. With 10 apart, tr 40
            // and rr 60, 10 + 20 = 30 just fits. The 0.01 allows for float rounding.
            Assert.True(apart + nx.GetFloat("tr") / 2 <= size / 2 + 0.01f, $"phase {phase}: the next circle leaves the red one");
        }
    }

    [Fact]
    public void A_player_outside_the_red_circle_loses_hp_every_second_and_one_inside_does_not()
    {
        var outside = Spawned("Out", SurvivalZone.Room, "ss");
        var inside = Spawned("In", SurvivalZone.Room, "ss");
        Place(outside, 500f, 0f);
        Place(inside, 0f, 0f);

        var first = outside.Next("eu", e => e.GetInt("i") == outside.Id);
        var second = outside.Next("eu", e => e.GetInt("i") == outside.Id);
        Assert.Equal(SurvivalZone.OutsideDamage, first.GetInt("d"));
        // h is the hp left after the damage, so two hits in a row differ by exactly one
        // OutsideDamage.
        Assert.Equal(first.GetInt("h") - SurvivalZone.OutsideDamage, second.GetInt("h"));
        Assert.DoesNotContain(inside.replies, r => r.cmd == "eu" && r.data.GetInt("i") == inside.Id);
    }

    [Fact]
    public void A_player_placed_in_the_arena_gets_every_tower_with_its_holder_hp_and_place()
    {
        var client = new RoomClient(port, "Ann", NationTowers.Room);
        client.Send("sm", SFSObject.NewInstance());
        var all = client.Next("tda").GetSFSArray("tda");

        Assert.Equal(3, all.Size());
        for (var i = 0; i < 3; i++)
        {
            var tower = all.GetSFSObject(i);
            // Tower numbers start at 1 and nations at 0, so tower 1 begins with nation 0. Both
            // 100s are the maxHp given in the constructor.
            Assert.Equal((i + 1, i, 100, 100), (tower.GetInt("i"), tower.GetInt("rc"), tower.GetInt("h"), tower.GetInt("H")));
            Assert.True(tower.ContainsKey("x") && tower.ContainsKey("z"));
        }
    }

    [Fact]
    public void A_hit_on_another_nations_tower_in_reach_lowers_its_hp_and_at_zero_the_attackers_nation_takes_it_whole()
    {
        var client = Spawned("Ann", NationTowers.Room);
        Place(client, 16f, 14f);
        // TI counts from 1, so TI 2 is index 1 here, held by nation 1 while the attacker is of
        // nation 0.
        var tower = towers.All[1];
        var hit = Request(client, "a", "TI", 2);
        var damage = hit.GetInt("d");
        Assert.Equal((2, 100 - damage, 1), (hit.GetInt("i"), hit.GetInt("h"), hit.GetInt("rc")));

        server.Invoke(() =>
        {
            // With 1 hp left the next hit takes the tower whatever its damage. NextAttack is
            // cleared so that the second attack does not depend on the time since the first.
            tower.Hp = 1;
            world.PlayersIn(NationTowers.Room).First().NextAttack = 0;
        });
        var taken = Request(client, "a", "TI", 2);
        Assert.Equal((0, 100), (taken.GetInt("rc"), taken.GetInt("h")));
    }

    [Theory]
    [InlineData(1, 16f, 14f)] // the own nation's tower
    [InlineData(2, 16f, 60f)] // out of reach
    [InlineData(9, 16f, 14f)] // no such tower
    public void A_hit_on_the_own_nations_tower_one_out_of_reach_or_an_unknown_one_is_refused(int number, float x, float z)
    {
        var client = Spawned("Ann", NationTowers.Room);
        // Number 1 is tried from its own place instead of the row's. Number 9 uses the place from
        // which tower 2 can be hit, so only the number is wrong.
        Place(client, number == 1 ? -16f : x, number == 1 ? 12f : z);
        var data = SFSObject.NewInstance();
        data.PutInt("TI", number);
        client.Send("a", data);
        // The refusal shows in the server's log and not in a td reply, so the wait looks there.
        client.Pump("refusal", () => server.Log.Any(l => l.Contains("no enemy tower in reach")));
        Assert.DoesNotContain(client.replies, r => r.cmd == "td");
        Assert.All(towers.All, t => Assert.Equal(100, server.Invoke(() => t.Hp)));
    }

    [Fact]
    public void A_melee_attack_hits_an_enemy_tower_in_front()
    {
        var client = Spawned("Ann", NationTowers.Room);
        Place(client, 0f, -17f);
        client.Send("a", SFSObject.NewInstance());
        Assert.Equal(3, client.Next("td").GetInt("i"));
    }

    [Fact]
    public void A_reset_gives_every_tower_back_to_its_nation_at_full_hp()
    {
        var client = Spawned("Ann", NationTowers.Room);
        // Takes the list sent at the spawn out of the replies, or the wait after the reset would
        // return that old one.
        client.Next("tda");
        server.Invoke(() => (towers.All[2].WinRace, towers.All[2].Hp) = (0, 5));
        server.Invoke(towers.Reset);
        var all = client.Next("tda").GetSFSArray("tda");
        Assert.Equal((2, 100), (all.GetSFSObject(2).GetInt("rc"), all.GetSFSObject(2).GetInt("h")));
    }

    /// <summary>
    /// Waits for td, so it suits only attacks that hit: a refused one would time out after ten
    /// seconds.
    /// </summary>
    static ISFSObject Request(RoomClient client, string cmd, string key, int value)
    {
        var data = SFSObject.NewInstance();
        data.PutInt(key, value);
        client.Send(cmd, data);
        return client.Next("td");
    }
}
