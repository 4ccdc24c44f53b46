using LocalServer.Core;
using LocalServer.World;
using Net.Entities.Data;
using static LocalServer.Combat.CombatRules;

namespace LocalServer.Combat;

/// <summary>
/// The arena's three nation towers, decided here: a player hurts a tower of another nation within reach, and the
/// nation whose player brings it to 0 HP takes it over, whole again. Each hit goes to the room as "td"; a player
/// placed in the arena gets every tower as "tda". Touched only on the server thread.
/// </summary>
public sealed class NationTowers
{
    public const string Room = "arena";
    /// <summary>How far a tower's body reaches from its centre.</summary>
    public const float Radius = 1.6f;
    public const int Defence = 10;
    /// <summary>Small enough for one player to take a tower in local play.</summary>
    public const int DefaultMaxHp = 3000;

    readonly GameServer server;

    public IReadOnlyList<WorldTower> All { get; }
    /// <summary>Whether a nation war runs, and when it ends (seconds since 1970); "tda" carries both.</summary>
    public bool War { get; set; }
    public double WarEnd { get; set; }
    public Random Random { get; set; } = new(13);

    /// <summary>The towers stand where the arena scene puts them: one per nation, numbered 1 to 3.</summary>
    public NationTowers(GameServer server, WorldCommands world, int maxHp = DefaultMaxHp)
    {
        this.server = server;
        All = [new(1, 0, -16f, 10f, maxHp), new(2, 1, 16f, 10f, maxHp), new(3, 2, 0f, -20f, maxHp)];
        var spawned = world.Spawned;
        world.Spawned = player =>
        {
            spawned?.Invoke(player);
            if (player.User.Room?.Name == Room) server.PushToUser(player.User, "tda", TowerDataAll());
        };
    }

    /// <summary>Every tower back with its own nation at full HP; the arena sees them ("tda").</summary>
    public void Reset()
    {
        foreach (var tower in All) (tower.WinRace, tower.Hp) = (tower.Home, tower.MaxHp);
        server.PushToRoom(Room, "tda", TowerDataAll());
    }

    /// <summary>The "tda" reply: whether a war runs (with its end while it does), and every tower with its HP, holder and place.</summary>
    public SFSObject TowerDataAll()
    {
        var array = SFSArray.NewInstance();
        foreach (var tower in All)
        {
            var o = State(tower);
            o.PutFloat("x", tower.X);
            o.PutFloat("y", 0f);
            o.PutFloat("z", tower.Z);
            array.AddSFSObject(o);
        }
        var data = SFSObject.NewInstance();
        data.PutBool("war", War);
        if (War) data.PutDouble("endsec", WarEnd);
        data.PutSFSArray("tda", array);
        return data;
    }

    /// <summary>The tower a player may hurt now: in the arena, of another nation, within <paramref name="reach"/> of its body.</summary>
    public WorldTower? Target(WorldPlayer attacker, string room, int number, float reach) =>
        All.FirstOrDefault(t => t.Number == number && CanHurt(attacker, room, t, reach));

    /// <summary>A melee attack: every enemy tower in front of the player; whether one was hit.</summary>
    public bool HitNear(WorldPlayer attacker, string room)
    {
        var hit = false;
        foreach (var tower in All.Where(t => CanHurt(attacker, room, t, MeleeReach)).ToList())
        {
            Hit(attacker, tower, 0);
            hit = true;
        }
        return hit;
    }

    /// <summary>A hit with a skill's <paramref name="roll"/> (0 for a normal attack); at 0 HP the attacker's nation takes the tower.</summary>
    public void Hit(WorldPlayer attacker, WorldTower tower, int roll)
    {
        var critical = Chance(WorldPlayer.Critical, Random);
        var magical = Magical(attacker.Character.Job);
        var damage = Damage(roll, magical ? WorldPlayer.Matk : WorldPlayer.Patk, Defence, critical);
        tower.Hp = Math.Max(0, tower.Hp - damage);
        if (tower.Hp == 0) (tower.WinRace, tower.Hp) = (attacker.Character.Race, tower.MaxHp);
        var o = State(tower);
        o.PutInt("d", damage);
        if (critical) o.PutBool("cr", true);
        server.PushToRoom(Room, "td", o);
    }

    bool CanHurt(WorldPlayer attacker, string room, WorldTower tower, float reach) =>
        room == Room && tower.WinRace != attacker.Character.Race && Distance(attacker.X, attacker.Z, tower.X, tower.Z) <= reach + Radius;

    static SFSObject State(WorldTower tower)
    {
        var o = SFSObject.NewInstance();
        o.PutInt("i", tower.Number);
        o.PutInt("h", tower.Hp);
        o.PutInt("H", tower.MaxHp);
        o.PutInt("rc", tower.WinRace);
        return o;
    }
}
