/*
 * Answers attack and skill requests and runs a repeating tick for buffs and monsters. A request
 * passes Fighter, then the rate, cost and target checks, and only then do MonsterResults or
 * PlayerResults change HP and build the message for the room; Died follows for monsters that were
 * hit. The tick enters at Step, which ends buffs and calls Fight. The two paths meet in state kept
 * on the players and monsters: a hit sets a monster's Aggressor, and Fight reads it to choose whom
 * to chase.
 */
using LocalServer.Accounts;
using LocalServer.Characters;
using LocalServer.Core;
using LocalServer.Skills;
using LocalServer.World;
using Net.Entities.Data;
using static LocalServer.Combat.CombatRules;

namespace LocalServer.Combat;

/// <summary>
/// The fights, decided here: normal attacks ("a") and skills ("k") hit monsters and players, heal and buff, each
/// checked first (alive, range, cooldown, MP, a learned skill, no harm in a peace area or to a player fresh from a
/// spawn), and the arena's nation towers; monsters fight back within
/// their range (every second blow at a player's spirit while it lives), die, reward gold ("gc") and fame ("fc") and
/// come back after their respawn delay; buffs run out.
/// Every result goes to everyone in the room.
/// </summary>
public sealed class CombatCommands : IDisposable
{
    readonly GameServer server;
    readonly WorldCommands world;
    readonly SkillCommands skills;
    /// <summary>
    /// Without this no fame is given; without the accounts, gold is kept on the player's session.
    /// </summary>
    readonly CharacterCommands? characters;
    readonly AccountService? accounts;
    readonly IDisposable timer;

    public CombatCatalogue Catalogue { get; }
    /// <summary>
    /// The fixed seed repeats the same rolls for the same sequence of calls.
    /// </summary>
    public Random Random { get; set; } = new(11);

    /// <summary>
    /// Gives a blow to the living spirit a player has out: its HP after the blow, or null when none is out. Without it
    /// monsters strike only players.
    /// </summary>
    public Func<WorldPlayer, int, int?>? HitSpirit { get; set; }

    /// <summary>The arena's towers, when the server has them.</summary>
    public NationTowers? Towers { get; set; }

    /// <summary>How long a dead monster stays away; by default its catalogue's respawn time.</summary>
    public TimeSpan? RespawnDelay { get; set; }

    public CombatCommands(GameServer server, WorldCommands world, SkillCommands skills, CharacterCommands? characters = null,
        AccountService? accounts = null, string? catalogueFolder = null)
    {
        (this.server, this.world, this.skills, this.characters, this.accounts) = (server, world, skills, characters, accounts);
        // If the files are missing the tables are empty: every skill request is then refused and
        // monsters take no damage.
        Catalogue = new CombatCatalogue(catalogueFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "catalogue"));
        server.On("a", Attack);
        server.On("k", Skill);
        // Started last, since Step reads the catalogue. Buffs end and monsters strike only on a
        // tick, so TickSeconds is the finest timing they have.
        timer = server.Every(TimeSpan.FromSeconds(WorldCommands.TickSeconds), Step);
    }

    public void Dispose() => timer.Dispose();

    // A request from someone who cannot fight now is refused.
    (WorldPlayer player, string room)? Fighter(ServerUser user, string cmd)
    {
        // The refusal is sent from here, so a caller only has to return on null.
        if (world.PlayerOf(user) is not { Spawned: true } player || user.Room is not { } room)
        {
            server.Refuse(user, cmd, "not in a map");
            return null;
        }
        if (!player.Alive)
        {
            server.Refuse(user, cmd, "dead");
            return null;
        }
        return (player, room.Name);
    }

    void Refuse(ServerUser user, string cmd, string why) => server.Refuse(user, cmd, why);

    /// <summary>
    /// The room's held entities include NPCs and dead monsters, so both are filtered out; null
    /// covers an unknown id as well.
    /// </summary>
    WorldEntity? LiveMonster(string room, int id) => world.Held(room).FirstOrDefault(e => e.Id == id && !e.IsNpc && e.Alive);

    WorldPlayer? LivePlayer(string room, int id) => world.PlayersIn(room).FirstOrDefault(p => p.User.Id == id && p.Alive);

    // Players fresh from a spawn cannot be hurt.
    static bool Hurtable(WorldPlayer target) => target.Alive && !target.SpawnImmune;

    /// <summary>
    /// Distances are measured on the ground plane; height plays no part.
    /// </summary>
    static float Between(WorldPlayer a, WorldEntity e) => Distance(a.X, a.Z, e.X, e.Z);
    static float Between(WorldPlayer a, WorldPlayer b) => Distance(a.X, a.Z, b.X, b.Z);

    /// <summary>
    /// The key present picks the kind of target: "T" a monster, "TI" a tower, "t" a player, tested
    /// in that order. With none of them the attack is a melee sweep around the player.
    /// </summary>
    void Attack(ServerUser user, ISFSObject p)
    {
        if (Fighter(user, "a") is not { } fighter) return;
        var (player, room) = fighter;
        var now = Now;
        // NextAttack moves only when something is hit, so a refused request or a swing at nothing
        // costs no waiting time.
        if (now < player.NextAttack)
        {
            Refuse(user, "a rate", "attacks too fast");
            return;
        }
        if (p.ContainsKey("T"))
        {
            // A named target may be up to 26 + 2 = 28 away.
            if (LiveMonster(room, p.GetInt("T")) is not { } monster || Between(player, monster) > RangedReach + Slack)
            {
                Refuse(user, "a", "no monster alive in reach");
                return;
            }
            HitMonsters(player, room, [monster]);
        }
        else if (p.ContainsKey("TI"))
        {
            if (Towers?.Target(player, room, p.GetInt("TI"), RangedReach + Slack) is not { } tower)
            {
                Refuse(user, "a", "no enemy tower in reach");
                return;
            }
            // Towers.Hit does not touch the attack timer, so it is set here.
            player.NextAttack = now + AttackInterval;
            Towers.Hit(player, tower, 0);
        }
        else if (p.ContainsKey("t"))
        {
            if (WorldCommands.IsPeaceArea(room) || LivePlayer(room, p.GetInt("t")) is not { } other || other == player || !Hurtable(other)
                || Between(player, other) > RangedReach + Slack)
            {
                Refuse(user, "a", "no player to hurt in reach");
                return;
            }
            HitPlayers(player, room, [other]);
        }
        else
        {
            // The list must be built before the blow. HitMonsters walks it twice, and a lazy query
            // would test Alive again on the second walk and skip the monsters just killed, leaving
            // them without reward or respawn.
            var near = world.Held(room).Where(e => !e.IsNpc && e.Alive && Between(player, e) <= MeleeReach).ToList();
            if (near.Count > 0) HitMonsters(player, room, near);
            var others = WorldCommands.IsPeaceArea(room) ? [] : world.PlayersIn(room).Where(o => o != player && Hurtable(o) && Between(player, o) <= MeleeReach).ToList();
            if (others.Count > 0) HitPlayers(player, room, others);
            // One swing can hit monsters, players and towers together. Each part sets NextAttack
            // to the current time plus the interval instead of adding to it, so the wait stays a
            // single interval.
            if (Towers?.HitNear(player, room) == true) player.NextAttack = now + AttackInterval;
        }
    }

    void Skill(ServerUser user, ISFSObject p)
    {
        if (Fighter(user, "k") is not { } fighter) return;
        var (player, room) = fighter;
        // Any level from 1 up to the player's own may be cast: with level 3, a request for 2
        // passes and one for 4 is refused.
        if (Catalogue.SkillLevel(p.GetInt("k")) is not { } level || level.Level < 1 || level.Level > skills.LevelOf(characters?.Playing(user), player.Character.Job, level.SkillId))
        {
            Refuse(user, "k", "a skill level not learned");
            return;
        }
        var now = Now;
        // Cooldowns are kept by skill id, not by level, so casting another level of the same skill
        // does not avoid the wait. A skill not cast yet reads as 0 and passes.
        if (player.Cooldowns.GetValueOrDefault(level.SkillId) > now)
        {
            Refuse(user, "k cooldown", $"skill {level.SkillId} cooling down");
            return;
        }
        if (player.CurMp < level.MpCost)
        {
            Refuse(user, "k mp", $"skill {level.SkillId} needs {level.MpCost} MP");
            return;
        }
        var reach = level.Distance + Slack;
        var reply = SFSObject.NewInstance();
        WorldEntity[] monsters = [];
        WorldPlayer[] players = [];
        WorldTower? tower = null;
        if (p.ContainsKey("T"))
        {
            if (!level.Hostile || LiveMonster(room, p.GetInt("T")) is not { } monster || Between(player, monster) > reach)
            {
                Refuse(user, "k", "no monster alive in reach");
                return;
            }
            reply.PutInt("T", monster.Id);
            monsters = [monster];
        }
        else if (p.ContainsKey("TI"))
        {
            if (!level.Hostile || Towers?.Target(player, room, p.GetInt("TI"), reach) is not { } target)
            {
                Refuse(user, "k", "no enemy tower in reach");
                return;
            }
            reply.PutInt("TI", target.Number);
            tower = target;
        }
        else if (p.ContainsKey("t"))
        {
            // One's own id gives the caster directly, at distance 0. The peace area and spawn
            // protection stop only hostile skills here, so healing or buffing another player still
            // works in a peace area.
            var target = p.GetInt("t") == user.Id ? player : LivePlayer(room, p.GetInt("t"));
            // A hostile skill at oneself is an area skill or nothing.
            if (target is null || Between(player, target) > reach || level.Hostile && (target == player ? !level.Area : WorldCommands.IsPeaceArea(room) || !Hurtable(target)))
            {
                Refuse(user, "k", "no player in reach");
                return;
            }
            reply.PutInt("t", target.User.Id);
            if (level.Area && target == player)
            {
                // Area skills gather monsters in any room, but players only outside peace areas.
                // The arrays fix who is hit before HP changes, and the monsters are walked again
                // for Died.
                monsters = world.Held(room).Where(e => !e.IsNpc && e.Alive && Between(player, e) <= reach).ToArray();
                if (!WorldCommands.IsPeaceArea(room))
                    players = world.PlayersIn(room).Where(o => o != player && Hurtable(o) && Between(player, o) <= reach).ToArray();
            }
            else players = [target];
        }
        else
        {
            Refuse(user, "k", "no target");
            return;
        }
        // Every refusal lies above this point, so a refused cast costs nothing. An area skill that
        // finds nobody still spends its MP and starts its cooldown.
        player.CurMp -= level.MpCost;
        player.Cooldowns[level.SkillId] = now + level.Cooldown;
        reply.PutInt("i", user.Id);
        reply.PutInt("k", level.SkillLvId);
        reply.PutInt("mp", player.CurMp);
        var buff = Catalogue.Buff(level.BuffId);
        // One roll serves all targets of the cast, while critical hits and blocks are drawn for
        // each target. A skill that is not hostile passes -1 instead, which means buff only.
        var roll = Roll(level.MinDamage, level.MaxDamage, Random);
        if (monsters.Length > 0) reply.PutSFSArray("md", MonsterResults(player, room, monsters, level.Hostile ? roll : -1, buff));
        if (players.Length > 0) reply.PutSFSArray("E", PlayerResults(player, players, level.Hostile ? roll : -1, buff));
        // The cast is announced before the tower, heal and death messages that follow from it.
        server.PushToRoom(room, "k", reply);
        // Towers cannot be null here, because the tower came from it.
        if (tower is not null) Towers!.Hit(player, tower, roll);
        if (!level.Hostile) Heal(room, players, level);
        foreach (var monster in monsters) Died(monster, player, room);
    }

    // A normal attack that lands: the next may land after the interval.
    void HitMonsters(WorldPlayer attacker, string room, IReadOnlyList<WorldEntity> monsters)
    {
        attacker.NextAttack = Now + AttackInterval;
        var data = SFSObject.NewInstance();
        data.PutSFSArray("md", MonsterResults(attacker, room, monsters, 0, null));
        server.PushToRoom(room, "ml", data);
        foreach (var monster in monsters) Died(monster, attacker, room);
    }

    // A roll of -1 is no hit: the skill only buffs.
    SFSArray MonsterResults(WorldPlayer attacker, string room, IReadOnlyList<WorldEntity> monsters, int roll, BuffRow? buff)
    {
        var array = SFSArray.NewInstance();
        var now = Now;
        foreach (var monster in monsters)
        {
            var o = SFSObject.NewInstance();
            o.PutInt("i", monster.Id);
            // A monster without a catalogue row loses no HP but is still listed in the result.
            if (roll >= 0 && Catalogue.Monster(monster.CatalogueId) is { } row)
            {
                var critical = Chance(WorldPlayer.Critical, Random);
                var magical = Magical(attacker.Character.Job);
                // With roll 20, attack 50 and defence 30 the damage is 20 + 50 - 15 = 55, or 82
                // when critical. The job picks which pair of attack and defence counts.
                var damage = Damage(roll, magical ? WorldPlayer.Matk : WorldPlayer.Patk, magical ? row.Mdef : row.Pdef, critical);
                monster.Hp = Math.Max(0, monster.Hp - damage);
                o.PutInt("d", damage);
                if (critical) o.PutBool("cr", true);
            }
            // Applied after the damage, so a monster killed by this hit gains no buff.
            if (buff is not null && monster.Alive) ActiveBuff.Apply(monster.Buffs, buff, now);
            if (buff is not null) o.PutSFSArray("cb", ActiveBuff.List(monster.Buffs, now));
            o.PutInt("h", monster.Hp);
            // It fights back whoever hurts it, unless it stands where nobody is hurt.
            if (!WorldCommands.IsPeaceArea(room)) monster.Aggressor = attacker;
            array.AddSFSObject(o);
        }
        return array;
    }

    void HitPlayers(WorldPlayer attacker, string room, IReadOnlyList<WorldPlayer> targets)
    {
        attacker.NextAttack = Now + AttackInterval;
        var data = SFSObject.NewInstance();
        data.PutSFSArray("E", PlayerResults(attacker, targets, 0, null));
        data.PutInt("i", attacker.User.Id);
        server.PushToRoom(room, "al", data);
    }

    SFSArray PlayerResults(WorldPlayer attacker, IReadOnlyList<WorldPlayer> targets, int roll, BuffRow? buff)
    {
        var array = SFSArray.NewInstance();
        foreach (var target in targets)
        {
            // The caster is never hurt by their own skill, and a buff-only cast (-1) sends the
            // record without damage.
            var hit = roll >= 0 && target != attacker;
            var (damage, critical, blocked) = (0, false, false);
            if (hit)
            {
                critical = Chance(WorldPlayer.Critical, Random);
                // Block is drawn only when the hit is not critical, so the two never occur
                // together. A block gives 0, below the minimum of 1 that Damage would return.
                blocked = !critical && Chance(WorldPlayer.Block, Random);
                var magical = Magical(attacker.Character.Job);
                damage = blocked ? 0 : Damage(roll, magical ? WorldPlayer.Matk : WorldPlayer.Patk, magical ? WorldPlayer.Mdef : WorldPlayer.Pdef, critical);
                target.CurHp = Math.Max(0, target.CurHp - damage);
            }
            // A blocked hit still brings its buff, as only being alive counts.
            if (buff is not null && target.Alive) ActiveBuff.Apply(target.Buffs, buff, Now);
            var o = target.Record();
            if (hit)
            {
                o.PutInt("d", damage);
                if (critical) o.PutBool("cr", true);
                if (blocked) o.PutBool("bl", true);
            }
            array.AddSFSObject(o);
        }
        return array;
    }

    void Heal(string room, IReadOnlyList<WorldPlayer> targets, SkillLevelRow level)
    {
        if (level.MaxHpHeal <= 0 && level.MaxMpHeal <= 0) return;
        foreach (var target in targets)
        {
            // The gain is capped at what is missing, and the message reports the capped amount: at
            // 90 of 100 HP, a roll of 25 heals 10.
            var hp = Math.Min(target.MaxHp - target.CurHp, Roll(level.MinHpHeal, level.MaxHpHeal, Random));
            var mp = Math.Min(target.MaxMp - target.CurMp, Roll(level.MinMpHeal, level.MaxMpHeal, Random));
            target.CurHp += hp;
            target.CurMp += mp;
            var o = SFSObject.NewInstance();
            o.PutInt("i", target.User.Id);
            o.PutInt("hph", hp);
            o.PutInt("mph", mp);
            o.PutInt("h", target.CurHp);
            o.PutInt("mp", target.CurMp);
            server.PushToRoom(room, "uh", o);
        }
    }

    // A monster at 0 HP: the killer's rewards, then its return after the delay.
    void Died(WorldEntity monster, WorldPlayer killer, string room)
    {
        // Callers pass every monster they hit, and survivors leave here. Targets are chosen among
        // the living, so a death is rewarded once.
        if (monster.Alive) return;
        // MonsterResults has just made the killer its aggressor; clearing that here keeps the
        // monster from returning with an old foe.
        monster.Aggressor = null;
        monster.Buffs.Clear();
        var row = Catalogue.Monster(monster.CatalogueId);
        if (row is not null) Reward(killer, row);
        // RespawnDelay wins over the catalogue; the 30 seconds apply only when the monster has no
        // row.
        server.After(RespawnDelay ?? TimeSpan.FromSeconds(row?.RespawnSeconds ?? 30), monster.Respawn);
    }

    // The account's gold when it has one (kept), else the session's.
    int Earn(WorldPlayer killer, int gold)
    {
        // Adding as long keeps the sum from wrapping round; it stops at int.MaxValue.
        if (accounts?.Find(killer.User.Name) is not { } account) return killer.Gold = (int)Math.Min(int.MaxValue, (long)killer.Gold + gold);
        account.Gold = (int)Math.Min(int.MaxValue, (long)account.Gold + gold);
        accounts.Store(db => db.SetWallet(account));
        return account.Gold;
    }

    void Reward(WorldPlayer killer, MonsterRow row)
    {
        var gold = SFSObject.NewInstance();
        gold.PutInt("gc", row.Gold);
        // "gc" is the gold gained, "gold" the total after it.
        gold.PutInt("gold", Earn(killer, row.Gold));
        server.PushToUser(killer.User, "gc", gold);
        // Gold is paid in any case, but fame needs a character being played.
        if (characters?.Playing(killer.User) is not { } c) return;
        var f = Fame(row.Type);
        c.CurFame += f;
        c.TotalFame += f;
        accounts?.Store(db => db.SetFame(c));
        var fame = SFSObject.NewInstance();
        fame.PutInt("f", f);
        fame.PutInt("curfame", c.CurFame);
        fame.PutInt("totalfame", c.TotalFame);
        server.PushToUser(killer.User, "fc", fame);
    }

    // Each tick: buffs run out, and every monster with someone to fight closes in and strikes when it can.
    void Step()
    {
        // One reading of the clock serves the whole tick, so every buff and blow is judged against
        // the same moment.
        var now = Now;
        foreach (var room in WorldCommands.MapRooms.Values)
        {
            foreach (var player in world.PlayersIn(room).ToList())
                if (player.Buffs.RemoveAll(b => b.Ends <= now) > 0) server.PushToRoom(room, "eu", player.Record());
            foreach (var monster in world.Held(room))
            {
                if (monster.IsNpc || !monster.Alive) continue;
                if (monster.Buffs.RemoveAll(b => b.Ends <= now) > 0) BuffsEnded(monster, room, now);
                // In peace areas buffs still run out, but monsters neither chase nor strike.
                if (!WorldCommands.IsPeaceArea(room) && Catalogue.Monster(monster.CatalogueId) is { } row) Fight(monster, row, room, now);
            }
        }
    }

    /// <summary>
    /// Uses the same "ml" message as a hit, without damage, so the room gets the remaining buffs.
    /// </summary>
    void BuffsEnded(WorldEntity monster, string room, double now)
    {
        var o = SFSObject.NewInstance();
        o.PutInt("i", monster.Id);
        o.PutInt("h", monster.Hp);
        o.PutSFSArray("cb", ActiveBuff.List(monster.Buffs, now));
        var data = SFSObject.NewInstance();
        var md = SFSArray.NewInstance();
        md.AddSFSObject(o);
        data.PutSFSArray("md", md);
        server.PushToRoom(room, "ml", data);
    }

    void Fight(WorldEntity monster, MonsterRow row, string room, double now)
    {
        // The current foe is kept while alive, spawned, in this room and within 24 of the
        // monster's home. Otherwise an aggressive monster takes the nearest player within 8 of
        // where it stands now, and any other gives up.
        var foe = monster.Aggressor;
        if (foe is null || !foe.Alive || !foe.Spawned || foe.User.Room?.Name != room || Distance(foe.X, foe.Z, monster.HomeX, monster.HomeZ) > LeashRange)
            foe = row.Aggressive
                ? world.PlayersIn(room).Where(p => p.Alive && !p.SpawnImmune && Distance(p.X, p.Z, monster.X, monster.Z) <= AggroRange)
                    .OrderBy(p => Distance(p.X, p.Z, monster.X, monster.Z)).FirstOrDefault()
                : null;
        monster.Aggressor = foe;
        if (foe is null) return;
        var distance = Distance(foe.X, foe.Z, monster.X, monster.Z);
        // At least 1, so a row with range 0 can still strike.
        var range = Math.Max(1, row.AtkRange);
        if (distance > range)
        {
            // Up to where it can strike from, on the line between them.
            var stop = (distance - range * 0.8f) / distance;
            // At distance 10 and range 5, stop is (10 - 4) / 10 = 0.6, a point 4 from the foe.
            // Aiming at 80% of the range leaves room for the foe to move.
            monster.Follow(monster.X + (foe.X - monster.X) * stop, monster.Z + (foe.Z - monster.Z) * stop);
        }
        // Uses the distance from before the move, so a monster may strike while closing in. A foe
        // protected after a spawn is followed but not struck.
        if (distance > range + Slack || now < monster.NextAttack || foe.SpawnImmune) return;
        // AtkSpeed is blows per second: 2 gives a wait of 0.5 s. The floor of 0.1 avoids dividing
        // by zero and limits the wait to 10 s.
        monster.NextAttack = now + 1.0 / Math.Max(0.1f, row.AtkSpeed);
        var critical = Chance(5f, Random);
        var blocked = !critical && Chance(WorldPlayer.Block, Random);
        var damage = blocked ? 0 : Damage(0, row.Patk, WorldPlayer.Pdef, critical);
        // Every second blow goes to the spirit beside the player, while one lives.
        if (monster.Strikes++ % 2 == 1 && HitSpirit?.Invoke(foe, damage) is { } spirithp)
        {
            // Strikes counts every blow, so the first goes to the player and the second to the
            // spirit. If HitSpirit is unset or returns null, the player takes that blow too.
            var hit = SFSObject.NewInstance();
            hit.PutInt("i", foe.User.Id);
            hit.PutInt("h", spirithp);
            hit.PutInt("d", damage);
            if (critical) hit.PutBool("cr", true);
            if (blocked) hit.PutBool("bl", true);
            server.PushToRoom(room, "pdt", hit);
            return;
        }
        // A foe who is no longer alive is dropped on the next tick by the check at the top of this
        // method.
        foe.CurHp = Math.Max(0, foe.CurHp - damage);
        var o = SFSObject.NewInstance();
        o.PutInt("i", monster.Id);
        o.PutInt("t", foe.User.Id);
        o.PutInt("h", foe.CurHp);
        o.PutInt("d", damage);
        if (blocked) o.PutBool("bl", true);
        server.PushToRoom(room, "ma", o);
    }
}
