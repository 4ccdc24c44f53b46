using LocalServer.Combat;
using LocalServer.Core;
using Net.Entities.Data;

namespace LocalServer.World;

/// <summary>A user in a map room: its character, where it stands, and its spirit. Touched only on the server thread.</summary>
public sealed class WorldPlayer(ServerUser user, WorldCharacter character)
{
    public const int Hp = 500;
    public const int Mp = 200;
    public const int Patk = 30, Matk = 30, Pdef = 10, Mdef = 10;
    public const float Critical = 5f, Block = 5f;

    public ServerUser User { get; } = user;
    public WorldCharacter Character { get; set; } = character;
    public bool Spawned { get; set; }
    public bool SpawnImmune { get; set; }
    /// <summary>How many times "sm" placed this player.</summary>
    public int Spawns { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Heading { get; set; }
    /// <summary>The movement packets this player may still send.</summary>
    public RateLimit Moves { get; init; } = RateLimit.Unlimited;
    /// <summary>The spirit's catalogue id, 0 while none is out.</summary>
    public int PetId { get; set; }
    public int PetSerial { get; set; }
    public int PetHp { get; set; }
    public int CurHp { get; set; } = Hp;
    public int CurMp { get; set; } = Mp;
    public bool Alive => CurHp > 0;
    public List<ActiveBuff> Buffs { get; } = [];
    /// <summary>When each skill may be fired again (server seconds), by skill id.</summary>
    public Dictionary<int, double> Cooldowns { get; } = [];
    /// <summary>When the next normal attack may land (server seconds).</summary>
    public double NextAttack { get; set; }
    /// <summary>Gold earned in this session by a player without an account.</summary>
    public int Gold { get; set; }
    /// <summary>The character's id and its worn items by equipment slot (item 0: none).</summary>
    public int CharId { get; set; }
    public int[] Equipment { get; set; } = [];
    /// <summary>What the worn items add to the maximum HP and MP.</summary>
    public int EquipHp { get; set; }
    public int EquipMp { get; set; }
    /// <summary>The mech ridden (0: none) and its maximum HP and MP, which replace the player's while riding.</summary>
    public int MechId { get; set; }
    public (int hp, int mp) Mech { get; set; }
    /// <summary>The HP and MP the player had when he got into the mech, his again when he leaves it.</summary>
    public (int hp, int mp) Pilot { get; set; }
    public int MaxHp => MechId > 0 ? Mech.hp : Hp + EquipHp;
    public int MaxMp => MechId > 0 ? Mech.mp : Mp + EquipMp;

    /// <summary>A new life: full HP and MP, no buffs.</summary>
    public void Revive()
    {
        (CurHp, CurMp) = (MaxHp, MaxMp);
        Buffs.Clear();
    }

    /// <summary>The player record and its transform form, as the "sm", "e" and "mt" replies carry them.</summary>
    public SFSObject Record()
    {
        var o = SFSObject.NewInstance();
        o.PutInt("i", User.Id);
        o.PutInt("ui", User.Id);
        o.PutUtfString("nk", Character.Nick);
        o.PutBool("gd", Character.Male);
        o.PutInt("rc", Character.Race);
        o.PutInt("jb", Character.Job);
        foreach (var (key, value) in new[] { ("h", CurHp), ("H", Hp), ("mp", CurMp), ("Mp", Mp), ("pa", Patk), ("ma", Matk), ("pd", Pdef), ("mf", Mdef), ("rh", 2), ("rm", 1), ("f", 0) })
            o.PutInt(key, value);
        foreach (var (key, value) in new[] { ("ms", 6f), ("as", 1f), ("CR", Critical), ("BL", Block), ("x", X), ("y", Y), ("z", Z), ("w", Heading) })
            o.PutFloat(key, value);
        o.PutSFSArray("cb", ActiveBuff.List(Buffs, CombatRules.Now));
        o.PutBool("0", SpawnImmune);
        o.PutInt("mc", MechId);
        o.PutSFSArray("ce", Worn());
        return o;
    }

    // Each worn item as the record lists it: its entry id is the slot's number plus one.
    SFSArray Worn()
    {
        var array = SFSArray.NewInstance();
        for (var slot = 0; slot < Equipment.Length; slot++)
        {
            if (Equipment[slot] <= 0) continue;
            var e = SFSObject.NewInstance();
            e.PutInt("CI", slot + 1);
            e.PutInt("ci", CharId);
            e.PutInt("ui", User.Id);
            e.PutInt("it", Equipment[slot]);
            e.PutInt("es", slot);
            array.AddSFSObject(e);
        }
        return array;
    }

    /// <summary>The "psp" form of this player's spirit, standing beside it.</summary>
    public SFSObject Pet()
    {
        var o = SFSObject.NewInstance();
        o.PutInt("i", User.Id);
        o.PutInt("sn", PetSerial);
        o.PutInt("pid", PetId);
        o.PutFloat("x", X + 1.5f);
        o.PutFloat("y", Y);
        o.PutFloat("z", Z);
        o.PutFloat("w", Heading);
        o.PutUtfString("nk", Character.Nick);
        o.PutInt("rc", Character.Race);
        o.PutInt("h", PetHp);
        return o;
    }
}
