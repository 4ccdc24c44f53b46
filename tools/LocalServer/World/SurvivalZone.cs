using LocalServer.Combat;
using LocalServer.Core;
using Net.Entities.Data;

namespace LocalServer.World;

/// <summary>
/// The survival map's zone on the server's clock. Sizes are diameters. Every <see cref="PhaseSeconds"/> the red
/// circle takes the place and size of the white one ("sr") and a smaller white circle inside it is announced
/// ("nx"); past the smallest size the match starts over. The red circle shrinks at <see cref="ResizeRate"/> a
/// second, as the client draws it, and every second a player outside it loses <see cref="OutsideDamage"/> HP ("eu").
/// Touched only on the server thread.
/// </summary>
public sealed class SurvivalZone : IDisposable
{
    public const string Room = "survival";
    public const float FullSize = 160f, FirstTarget = 110f, MinSize = 20f, Shrink = 0.65f;
    public const float ResizeRate = 20f;
    public const int OutsideDamage = 25;

    readonly GameServer server;
    readonly WorldCommands world;
    readonly Random random;
    readonly IDisposable phases, damage;

    public float RedSize { get; private set; }
    /// <summary>The size the red circle is shrinking to.</summary>
    public float RedTarget { get; private set; }
    /// <summary>The white circle: the next zone.</summary>
    public float TargetSize { get; private set; }
    public float X { get; private set; }
    public float Z { get; private set; }
    public float NextX { get; private set; }
    public float NextZ { get; private set; }

    public SurvivalZone(GameServer server, WorldCommands world, TimeSpan phase, Random random)
    {
        (this.server, this.world, this.random) = (server, world, random);
        PhaseSeconds = phase.TotalSeconds;
        StartMatch();
        phases = server.Every(phase, NextPhase);
        damage = server.Every(TimeSpan.FromSeconds(1), Burn);
    }

    public double PhaseSeconds { get; }

    public void Dispose()
    {
        phases.Dispose();
        damage.Dispose();
    }

    /// <summary>A new match: the zone covers the whole map again, with its first white circle; the room sees it at once.</summary>
    public void StartMatch()
    {
        (RedSize, RedTarget, X, Z) = (FullSize, FullSize, 0f, 0f);
        Announce(FirstTarget);
        server.PushToRoom(Room, "ss", SpawnReply());
    }

    /// <summary>The "ss" reply: the red circle ("sr") and the white one ("nx"), placed at once.</summary>
    public SFSObject SpawnReply()
    {
        var next = SFSObject.NewInstance();
        next.PutFloat("x", NextX);
        next.PutFloat("z", NextZ);
        var data = SFSObject.NewInstance();
        data.PutSFSObject("sr", Circle(X, Z));
        data.PutSFSObject("nx", next);
        return data;
    }

    /// <summary>Whether a point lies inside the red circle as it stands now.</summary>
    public bool Inside(float x, float z) => CombatRules.Distance(x, z, X, Z) <= RedSize * 0.5f;

    void NextPhase()
    {
        if (TargetSize <= MinSize)
        {
            StartMatch();
            return;
        }
        (RedTarget, X, Z) = (TargetSize, NextX, NextZ);
        server.PushToRoom(Room, "sr", Circle(X, Z));
        Announce(MathF.Max(MinSize, TargetSize * Shrink));
        server.PushToRoom(Room, "nx", Circle(NextX, NextZ));
    }

    // A white circle of the size, wholly inside the red one's target.
    void Announce(float size)
    {
        TargetSize = size;
        var room = (RedTarget - size) / 2f;
        var angle = random.NextSingle() * MathF.Tau;
        var away = random.NextSingle() * room;
        (NextX, NextZ) = (X + MathF.Cos(angle) * away, Z + MathF.Sin(angle) * away);
    }

    SFSObject Circle(float x, float z)
    {
        var o = SFSObject.NewInstance();
        o.PutFloat("rr", RedTarget);
        o.PutFloat("tr", TargetSize);
        o.PutFloat("x", x);
        o.PutFloat("z", z);
        return o;
    }

    void Burn()
    {
        RedSize = RedSize > RedTarget ? MathF.Max(RedTarget, RedSize - ResizeRate) : MathF.Min(RedTarget, RedSize + ResizeRate);
        foreach (var player in world.PlayersIn(Room).ToList())
        {
            if (!player.Alive || Inside(player.X, player.Z)) continue;
            player.CurHp = Math.Max(0, player.CurHp - OutsideDamage);
            var hit = player.Record();
            hit.PutInt("d", OutsideDamage);
            server.PushToRoom(Room, "eu", hit);
        }
    }
}
