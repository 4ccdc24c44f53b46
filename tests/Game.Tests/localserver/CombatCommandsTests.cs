/*
 * Checks the server's fight rules over loopback: damage, costs, cooldown, range, death, respawn
 * and the places where nobody may be hurt. The constructor builds lobby, characters, skills, world
 * and combat on top of each other and replaces chance with fixed rolls, so that damage can be
 * stated exactly. A test spawns clients with Spawned, puts them near a monster with Stand, sends
 * "k" for a skill or "a" for a plain attack, and reads the answers or the server's own state
 * through Invoke.
 */
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Combat;
using LocalServer.Core;
using LocalServer.Skills;
using LocalServer.World;
using Net.Entities.Data;

namespace Game.Tests.localserver;

/// <summary>The server deciding fights, played over loopback by plain clients in the arena and the city.</summary>
public sealed class CombatCommandsTests : IDisposable
{
    const int PowerShot = 1301, PowerShotSkill = 13, GoblinScout = 3;
    readonly GameServer server = new();
    readonly WorldCommands world;
    readonly CombatCommands combat;
    readonly int port;

    // Rolls the lowest amount and never a critical hit or a block.
    sealed class Lowest : Random
    {
        /// <summary>
        /// Returning the lower bound makes a skill deal its MinDamage, 35 for PowerShot, before
        /// attack and defence are counted.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue;
        public override float NextSingle() => 0.99f;
    }

    public CombatCommandsTests()
    {
        port = server.Start();
        var lobby = new LobbyCommands(server);
        server.LoginHandler = null;
        var skills = new SkillCommands(server, new CharacterCommands(server, lobby), lobby.Accounts);
        // The short immunity after a spawn lets the survival test see it both working and over.
        // Sam gets another value than the rest because his test casts a skill that ann's kind of
        // character is not used for.
        world = new WorldCommands(server) { SpawnImmuneSeconds = 0.2f, Character = u => new WorldCharacter(u.Name, u.Name == "sam" ? 3 : 2, 0, true) };
        combat = new CombatCommands(server, world, skills) { Random = new Lowest(), RespawnDelay = TimeSpan.FromSeconds(0.3) };
    }

    public void Dispose()
    {
        // Combat and world are ended before the server they work on is stopped.
        combat.Dispose();
        world.Dispose();
        server.Stop();
    }

    /// <summary>
    /// Worked through: 35 + 30 - 8/2 = 61, and a critical hit adds half of that, 91.5 cut down to
    /// 91. With defence 100 the sum is 30 - 50, and the result is raised to the least damage of 1.
    /// The last row is 18 - 10/2 = 13.
    /// </summary>
    [Theory]
    [InlineData(35, 30, 8, false, 61)]
    [InlineData(35, 30, 8, true, 91)]
    [InlineData(0, 30, 100, false, 1)]
    [InlineData(0, 18, 10, false, 13)]
    public void A_hit_is_the_roll_and_the_attack_less_half_the_defence(int roll, int attack, int defence, bool critical, int damage) =>
        Assert.Equal(damage, CombatRules.Damage(roll, attack, defence, critical));

    [Fact]
    public void The_catalogue_gives_the_rules_their_numbers()
    {
        // The other tests build on these values: PowerShot's least damage of 35, its cost of 10 MP
        // and its cooldown, and below them the scout's 220 HP and defence of 8.
        Assert.Equal((PowerShotSkill, 24f, 4, 10, 35, 45), (combat.Catalogue.SkillLevel(PowerShot)!.SkillId, combat.Catalogue.SkillLevel(PowerShot)!.Distance,
            combat.Catalogue.SkillLevel(PowerShot)!.Cooldown, combat.Catalogue.SkillLevel(PowerShot)!.MpCost, combat.Catalogue.SkillLevel(PowerShot)!.MinDamage,
            combat.Catalogue.SkillLevel(PowerShot)!.MaxDamage));
        Assert.Equal(("Goblin Scout", 220, 10, 8, 5), (combat.Catalogue.Monster(GoblinScout)!.Name, combat.Catalogue.Monster(GoblinScout)!.MaxHp,
            combat.Catalogue.Monster(GoblinScout)!.AtkRange, combat.Catalogue.Monster(GoblinScout)!.Pdef, combat.Catalogue.Monster(GoblinScout)!.Gold));
        Assert.Equal((3.0, 1), (combat.Catalogue.Buff(1)!.Seconds, combat.Catalogue.Buff(1)!.HitType));
    }

    /// <summary>
    /// Connects and asks for a spawn, then waits for the "sm" reply, so the player stands in the
    /// world before the test goes on.
    /// </summary>
    RoomClient Spawned(string name, string room)
    {
        var client = new RoomClient(port, name, room);
        client.Send("sm", SFSObject.NewInstance());
        client.Next("sm");
        return client;
    }

    WorldEntity Scout() => world.EntitiesIn("arena").First(e => e.CatalogueId == GoblinScout);

    // Puts the player a few steps from the monster, or far away.
    void Stand(RoomClient client, WorldEntity monster, float away) => server.Invoke(() =>
    {
        // The position is set on the server itself, without walking there, so range checks see the
        // new distance at once.
        var player = world.PlayerOf(server.Users.First(u => u.Id == client.Id))!;
        (player.X, player.Z) = (monster.X + away, monster.Z);
    });

    /// <summary>
    /// In the requests "T" names a monster by its entity id and "t" a player by his user id; "k" is
    /// the skill level's id.
    /// </summary>
    static SFSObject Obj(params (string key, int value)[] entries)
    {
        var o = SFSObject.NewInstance();
        foreach (var (key, value) in entries) o.PutInt(key, value);
        return o;
    }

    [Fact]
    public void A_skill_hurts_a_monster_by_its_level_and_the_casters_attack_and_costs_MP()
    {
        var ann = Spawned("ann", "arena");
        var scout = Scout();
        Stand(ann, scout, 5);
        ann.Send("k", Obj(("k", PowerShot), ("T", scout.Id)));
        var fired = ann.Next("k");
        Assert.Equal((ann.Id, PowerShot, WorldPlayer.Mp - 10, scout.Id), (fired.GetInt("i"), fired.GetInt("k"), fired.GetInt("mp"), fired.GetInt("T")));
        var result = fired.GetSFSArray("md").GetSFSObject(0);
        // The lowest roll of 35 and an attack of 30, less half the scout's defence of 8, make 61.
        Assert.Equal((scout.Id, 61, 220 - 61), (result.GetInt("i"), result.GetInt("d"), result.GetInt("h")));
    }

    [Fact]
    public void A_burst_around_the_caster_hurts_the_monster_beside_him_and_not_himself()
    {
        const int FrostNova = 2001;
        var sam = Spawned("sam", "arena");
        var scout = Scout();
        Stand(sam, scout, 2);
        // The caster aims at himself, and the burst has to find the scout 2 units away without
        // being told of it.
        sam.Send("k", Obj(("k", FrostNova), ("t", sam.Id)));
        var fired = sam.Next("k");
        var result = fired.GetSFSArray("md").GetSFSObject(0);
        Assert.Equal(scout.Id, result.GetInt("i"));
        Assert.True(result.GetInt("d") > 0);
        // Hurt players are listed under "E", so its absence shows that the caster was spared.
        Assert.False(fired.ContainsKey("E"));
    }

    [Fact]
    public void A_skill_in_its_cooldown_or_out_of_range_or_not_learned_is_refused()
    {
        var ann = Spawned("ann", "arena");
        var scout = Scout();
        Stand(ann, scout, 5);
        ann.Send("k", Obj(("k", PowerShot), ("T", scout.Id)));
        ann.Next("k");
        // Of the four requests from here on none may fire: the same skill again within its
        // cooldown, a skill ann has not learned, a target id that does not exist, and a target 40
        // units away.
        ann.Send("k", Obj(("k", PowerShot), ("T", scout.Id)));
        ann.Send("k", Obj(("k", 101), ("T", scout.Id)));
        ann.Send("k", Obj(("k", 1501), ("T", scout.Id + 999)));
        Stand(ann, scout, 40);
        ann.Send("k", Obj(("k", 1501), ("T", scout.Id)));
        // The answer to "p" serves as a marker: it was sent last, so once it is here the refused
        // requests have been dealt with.
        ann.Send("p", SFSObject.NewInstance());
        ann.Next("p");
        Assert.DoesNotContain(ann.replies, r => r.cmd == "k");
        // A single hit of 61 is missing from the scout's HP, so the refused requests did no damage
        // either.
        Assert.Equal(220 - 61, server.Invoke(() => scout.Hp));
        Assert.Contains(server.Log, l => l.Contains("\"k cooldown\" refused"));
        Assert.Contains(server.Log, l => l.Contains("\"k\" refused"));
    }

    [Fact]
    public void A_malformed_or_misaimed_request_is_refused_and_the_next_is_handled()
    {
        var ann = Spawned("ann", "arena");
        var scout = Scout();
        Stand(ann, scout, 5);
        // The three bad requests have no skill, the caster herself as target, and no target at
        // all. The good one comes straight after them.
        ann.Send("k", Obj(("T", scout.Id)));
        ann.Send("k", Obj(("k", PowerShot), ("t", ann.Id)));
        ann.Send("k", Obj(("k", PowerShot)));
        ann.Send("k", Obj(("k", PowerShot), ("T", scout.Id)));
        var fired = ann.Next("k");
        // Only one cost of 10 MP is gone, and the skill fired despite its cooldown, so a refused
        // request neither costs MP nor starts the cooldown.
        Assert.Equal(WorldPlayer.Mp - 10, fired.GetInt("mp"));
        Assert.DoesNotContain(ann.replies, r => r.cmd == "k");
    }

    [Fact]
    public void A_monster_at_0_HP_dies_rewards_its_killer_and_comes_back_after_its_delay()
    {
        var ann = Spawned("ann", "arena");
        var scout = Scout();
        Stand(ann, scout, 5);
        // With 1 HP left a plain attack is enough to kill, and the reported HP must stop at 0
        // instead of going below.
        server.Invoke(() => scout.Hp = 1);
        ann.Send("a", Obj(("T", scout.Id)));
        var hit = ann.Next("ml").GetSFSArray("md").GetSFSObject(0);
        Assert.Equal((scout.Id, 0), (hit.GetInt("i"), hit.GetInt("h")));
        var gold = ann.Next("gc");
        Assert.Equal((5, 5), (gold.GetInt("gc"), gold.GetInt("gold")));
        // Sent after the kill; the scout must still come back with its full 220 HP.
        ann.Send("a", Obj(("T", scout.Id)));
        ann.Pump("back", () => server.Invoke(() => scout.Hp) == 220);
        Assert.Equal((scout.HomeX, scout.HomeZ), server.Invoke(() => (scout.X, scout.Z)));
        // Drops the packets collected so far, so that the HP read next is not one from before the
        // death.
        ann.replies.Clear();
        // Bytes 2 and 3 of the packet hold the low 16 bits of the entity id, high byte first: id
        // 258 would be 1 and 2. If no packet is found the value is 0, which fails the check.
        Assert.Equal(220, ann.Next("m", m => m.GetByteArray("i").Bytes[3] == (byte)scout.Id && m.GetByteArray("i").Bytes[2] == (byte)(scout.Id >> 8)) is { } packet
            ? ReadHp(packet) : 0);
    }

    static int ReadHp(ISFSObject packet)
    {
        var b = packet.GetByteArray("i");
        b.Position = 8;
        return b.ReadInt();
    }

    [Fact]
    public void A_hurt_monster_fights_back_within_its_range()
    {
        var ann = Spawned("ann", "arena");
        var scout = Scout();
        Stand(ann, scout, 5);
        ann.Send("a", Obj(("T", scout.Id)));
        var struck = ann.Next("ma");
        // The blow is 22 less half the player's defence, which must come to 17, and the same 17 is
        // missing from the player's HP.
        Assert.Equal((scout.Id, ann.Id, 22 - WorldPlayer.Pdef / 2, WorldPlayer.Hp - 17), (struck.GetInt("i"), struck.GetInt("t"), struck.GetInt("d"), struck.GetInt("h")));
    }

    [Fact]
    public void Every_second_blow_of_a_monster_goes_to_the_player_s_spirit_while_one_is_out()
    {
        var spirithp = 300;
        // Stands in for the spirit's side of combat: it takes the damage and returns the HP left,
        // or null when no spirit is out and the player has to be hit.
        combat.HitSpirit = (player, damage) => player.PetId > 0 ? spirithp -= damage : null;
        var ann = Spawned("ann", "arena");
        server.Invoke(() => world.PlayersIn("arena").First(p => p.User.Id == ann.Id).PetId = 1);
        var scout = Scout();
        Stand(ann, scout, 5);
        ann.Send("a", Obj(("T", scout.Id)));
        var first = ann.Next("ma");
        var spirit = ann.Next("pdt");
        var third = ann.Next("ma", o => o != first);
        Assert.Equal((ann.Id, 300 - spirit.GetInt("d"), 17), (spirit.GetInt("i"), spirit.GetInt("h"), spirit.GetInt("d")));
        // Two blows of 17 make 34; the second blow, taken by the spirit, cost the player nothing.
        Assert.Equal(WorldPlayer.Hp - 34, third.GetInt("h"));
    }

    [Fact]
    public void Nobody_is_hurt_in_a_peace_area()
    {
        var ann = Spawned("ann", "city");
        var bob = Spawned("bob", "city");
        ann.Send("a", Obj(("t", bob.Id)));
        ann.Send("k", Obj(("k", PowerShot), ("t", bob.Id)));
        ann.Send("a", SFSObject.NewInstance());
        ann.Send("p", SFSObject.NewInstance());
        ann.Next("p");
        Assert.DoesNotContain(bob.replies, r => r.cmd is "al" or "k" or "eu");
        // Read from the server's state, so it does not depend on which messages have reached bob
        // yet.
        Assert.Equal(WorldPlayer.Hp, server.Invoke(() => world.PlayersIn("city").First(p => p.User.Id == bob.Id).CurHp));
    }

    [Fact]
    public void Outside_a_peace_area_players_hurt_each_other_die_and_come_back_with_a_new_spawn()
    {
        var ann = Spawned("ann", "survival");
        var bob = Spawned("bob", "survival");
        // Bob has only just spawned and is still immune, so this attack must do nothing. The test
        // then waits for the "0" message about him before it attacks in earnest.
        ann.Send("a", Obj(("t", bob.Id)));
        bob.Next("0", o => o.GetInt("i") == bob.Id);
        Assert.DoesNotContain(bob.replies, r => r.cmd == "al");
        server.Invoke(() => world.PlayersIn("survival").First(p => p.User.Id == bob.Id).CurHp = 5);
        ann.Send("a", Obj(("t", bob.Id)));
        var hit = bob.Next("al");
        Assert.Equal(ann.Id, hit.GetInt("i"));
        var victim = hit.GetSFSArray("E").GetSFSObject(0);
        // The damage is reported as the whole blow of 25, though bob had only 5 HP left, while his
        // HP stops at 0.
        Assert.Equal((bob.Id, 0, 25), (victim.GetInt("i"), victim.GetInt("h"), victim.GetInt("d")));
        // Bob is dead when he sends this attack; the "sm" after it spawns him again with full HP.
        bob.Send("a", Obj(("t", ann.Id)));
        bob.Send("sm", SFSObject.NewInstance());
        Assert.Equal(WorldPlayer.Hp, bob.Next("sm").GetInt("h"));
        Assert.DoesNotContain(ann.replies, r => r.cmd == "al");
    }
}
