using LocalServer.Combat;
using Net.Util;

namespace LocalServer.World;

/// <summary>A monster or NPC of a map that wanders around its home. Touched only on the server thread.</summary>
public sealed class WorldEntity(int id, int catalogueId, bool isNpc, int hp, float speed, float homeX, float homeZ)
{
    public const float WanderRadius = 4f;

    public int Id { get; } = id;
    public int CatalogueId { get; } = catalogueId;
    public bool IsNpc { get; } = isNpc;
    public int Hp { get; set; } = hp;
    public int MaxHp { get; } = hp;
    /// <summary>NPCs have no HP and never die; a monster lives while its HP is above 0.</summary>
    public bool Alive => IsNpc || Hp > 0;
    public List<ActiveBuff> Buffs { get; } = [];
    /// <summary>The player it fights, while it fights one.</summary>
    public WorldPlayer? Aggressor { get; set; }
    /// <summary>When it may strike again (server seconds).</summary>
    public double NextAttack { get; set; }
    /// <summary>How many blows it has struck.</summary>
    public int Strikes { get; set; }
    public float Speed { get; } = speed;
    public float HomeX { get; } = homeX;
    public float HomeZ { get; } = homeZ;
    public float X { get; private set; } = homeX;
    public float Z { get; private set; } = homeZ;
    public float Heading { get; private set; }
    float targetX = homeX, targetZ = homeZ, pause;

    /// <summary>Walks toward its target for <paramref name="dt"/> seconds; at the target it rests, then picks another near home.</summary>
    public void Step(float dt, Random random)
    {
        if (!Alive) return;
        float dx = targetX - X, dz = targetZ - Z;
        var way = MathF.Sqrt(dx * dx + dz * dz);
        if (way < 0.05f)
        {
            pause -= dt;
            if (pause > 0) return;
            var angle = random.NextSingle() * MathF.Tau;
            var radius = random.NextSingle() * WanderRadius;
            targetX = HomeX + MathF.Cos(angle) * radius;
            targetZ = HomeZ + MathF.Sin(angle) * radius;
            pause = 1f + random.NextSingle() * 2f;
            return;
        }
        var step = MathF.Min(way, Speed * dt);
        X += dx / way * step;
        Z += dz / way * step;
        // Headings turn clockwise from +z, as the client's rotation about the vertical axis.
        Heading = (MathF.Atan2(dx, dz) * 180f / MathF.PI + 360f) % 360f;
    }

    /// <summary>Walks toward a point (a fight's), without resting first.</summary>
    public void Follow(float x, float z) => (targetX, targetZ, pause) = (x, z, 0f);

    /// <summary>Back at home with full HP, no buffs and nobody to fight.</summary>
    public void Respawn()
    {
        (Hp, X, Z, targetX, targetZ) = (MaxHp, HomeX, HomeZ, HomeX, HomeZ);
        Buffs.Clear();
        Aggressor = null;
    }

    /// <summary>The 18-byte "m"/"n" packet: entity id, catalogue id, HP, then x, z and heading × 10.</summary>
    public ByteArray Packet()
    {
        var bytes = new ByteArray();
        bytes.WriteInt(Id);
        bytes.WriteInt(CatalogueId);
        bytes.WriteInt(Hp);
        bytes.WriteShort((short)(X * 10f));
        bytes.WriteShort((short)(Z * 10f));
        bytes.WriteShort((short)(Heading * 10f));
        return bytes;
    }
}
