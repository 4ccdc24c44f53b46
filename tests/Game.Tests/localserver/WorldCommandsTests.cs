/*
 * Tests how the server places players in a map, relays their movement, revives them and moves its
 * own monsters and NPCs. Network clients join a room, and sending sm (ss for survival) puts a
 * player into the map. After that one client acts while another, or the server's own state, shows
 * the effect. Where a test claims that nothing was relayed, Settle first makes sure that
 * everything on its way has arrived.
 */
using System.Diagnostics;
using LocalServer.Core;
using LocalServer.Accounts;
using LocalServer.World;
using Net;
using Net.Core;
using Net.Entities.Data;
using Net.Requests;
using Net.Util;

namespace Game.Tests.localserver;

public sealed class WorldCommandsTests : IDisposable
{
    readonly GameServer server = new();
    readonly WorldCommands world;
    readonly int port;

    public WorldCommandsTests()
    {
        port = server.Start();
        // Kept by nobody: building it is enough to give the server its lobby commands, which the
        // clients need on their way to a room.
        _ = new LobbyCommands(server);
        server.LoginHandler = null;
        // Short, so that the first test can wait for the message that ends the immunity.
        world = new WorldCommands(server) { SpawnImmuneSeconds = 0.3f };
    }

    public void Dispose()
    {
        world.Dispose();
        server.Stop();
    }

    /// <summary>
    /// Builds a request of integers only, from key and value pairs.
    /// </summary>
    static SFSObject Obj(params (string key, int value)[] entries)
    {
        var o = SFSObject.NewInstance();
        foreach (var (key, value) in entries) o.PutInt(key, value);
        return o;
    }

    [Fact]
    public void Players_of_a_map_are_placed_relayed_described_and_removed()
    {
        var ann = new RoomClient(port, "ann", "city");
        var bob = new RoomClient(port, "bob", "city");
        Assert.Equal(1, ann.Next("dm").GetInt("mi"));
        Assert.True(bob.Next("dm").GetDouble("tm") > 1.7e9);

        ann.Send("sm", SFSObject.NewInstance());
        var placed = ann.Next("sm");
        Assert.True(placed.GetBool("0"));
        Assert.Equal(ann.Id, placed.GetInt("i"));
        // Placement reports the flag as true; once the 0.3 seconds are over, a message of its own
        // reports it as false.
        Assert.False(ann.Next("0", o => o.GetInt("i") == ann.Id).GetBool("0"));
        bob.Send("sm", SFSObject.NewInstance());
        bob.Next("sm");

        var packet = SFSObject.NewInstance();
        byte[] moved = [0x00, 0x7B, 0x00, 0x32, 0xFF, 0xDB, 0x0E, 0x0F, 0x00, 0x0A, 0x01];
        packet.PutByteArray("x", new ByteArray(moved));
        ann.Send("s", packet);
        var relayed = bob.Next("s");
        Assert.Equal(ann.Id, relayed.GetInt("i"));
        Assert.Equal(moved, relayed.GetByteArray("x").Bytes);
        Assert.DoesNotContain(ann.replies, r => r.cmd == "s");

        bob.Send("e", Obj(("i", ann.Id)));
        var described = bob.Next("e");
        Assert.Equal((ann.Id, 0, 0, true), (described.GetInt("i"), described.GetInt("jb"), described.GetInt("rc"), described.GetBool("gd")));
        // The position comes from the relayed packet, in tenths: 0x007B is 123 and gives 12.3,
        // 0x0032 is 50 and gives 5.0, and 0xFFDB is -37 as a signed short and gives -3.7.
        Assert.Equal((12.3f, 5.0f, -3.7f), (described.GetFloat("x"), described.GetFloat("y"), described.GetFloat("z")));

        // Changing the map has two effects: those left behind hear that the player is gone, and
        // the player is told the new map.
        ann.Send("mv", Obj(("mi", 2)));
        Assert.Equal(ann.Id, bob.Next("rp").GetInt("i"));
        Assert.Equal(2, ann.Next("dm").GetInt("mi"));
    }

    [Fact]
    public void A_respawn_revives_a_dead_player_at_a_spawn_point_and_the_room_sees_him_there()
    {
        var ann = new RoomClient(port, "ann", "arena");
        var bob = new RoomClient(port, "bob", "arena");
        ann.Send("sm", SFSObject.NewInstance());
        ann.Next("sm");
        server.Invoke(() =>
        {
            // Bob has joined the room but sent no sm, so Ann is the only player listed; Single
            // would throw with two. She is left dead at 30, 30 so that the new position must come
            // from the respawn.
            var player = world.PlayersIn("arena").Single();
            (player.CurHp, player.X, player.Z) = (0, 30f, 30f);
        });

        ann.Send("r", SFSObject.NewInstance());
        var own = ann.Next("mt");
        var seen = bob.Next("mt");
        Assert.Equal((ann.Id, WorldPlayer.Hp, true), (own.GetInt("i"), own.GetInt("h"), own.GetBool("0")));
        Assert.Equal(ann.Id, seen.GetInt("i"));
        Assert.Contains((own.GetFloat("x"), own.GetFloat("z")), WorldCommands.SpawnPoints.Select(p => (p.x, p.z)));
    }

    /// <summary>
    /// A movement packet of the given length, which must be at least 2: the short comes first and
    /// zeros fill the rest. A different x in each packet lets a test tell which one arrived.
    /// </summary>
    static SFSObject Move(int length, short x = 0)
    {
        var bytes = new ByteArray();
        bytes.WriteShort(x);
        while (bytes.Length < length) bytes.WriteByte(0);
        var packet = SFSObject.NewInstance();
        packet.PutByteArray("x", bytes);
        return packet;
    }

    // Everything ann sent has been handled, and everything relayed to bob before his ping reply has reached him.
    void Settle(RoomClient ann, RoomClient bob)
    {
        ann.Send("sync", SFSObject.NewInstance());
        // The count never goes down, so this wait works only for the first Settle on a server.
        bob.Pump("ann's packets handled", () => server.ReceivedCount("sync") > 0);
        bob.Send("p", SFSObject.NewInstance());
        bob.Next("p");
    }

    /// <summary>
    /// One byte too short, one too long, and one far beyond the accepted 11.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(12)]
    [InlineData(400_000)]
    public void A_movement_packet_of_the_wrong_length_is_refused_once_in_the_log_and_not_relayed(int length)
    {
        var ann = new RoomClient(port, "ann", "city");
        var bob = new RoomClient(port, "bob", "city");
        ann.Send("s", Move(length, 1));
        ann.Send("s", Move(length, 2));
        ann.Send("s", Move(WorldCommands.PlayerPacketLength, 3));

        // The two bad packets went first, so x being 3 in the first one Bob gets shows that both
        // were dropped and that the sender may still move.
        Assert.Equal(3, bob.Next("s").GetByteArray("x").ReadShort());
        Settle(ann, bob);
        Assert.DoesNotContain(bob.replies, r => r.cmd == "s");
        // Two refusals, one line: repeats of the same kind are not logged again, which keeps a
        // flood of packets from filling the log.
        Assert.Single(server.Log, l => l.StartsWith("ann") && l.Contains("\"s\" refused"));
    }

    [Fact]
    public void Movement_past_the_rate_is_refused()
    {
        world.MovesPerSecond = 5;
        var ann = new RoomClient(port, "ann", "city");
        var bob = new RoomClient(port, "bob", "city");
        for (short i = 0; i < 30; i++) ann.Send("s", Move(WorldCommands.PlayerPacketLength, i));

        Settle(ann, bob);
        // At least one second's allowance gets through. The upper bound is twice that, since the
        // 30 packets may be handled across the point where the allowance renews.
        Assert.InRange(bob.replies.Count(r => r.cmd == "s"), 5, 10);
        Assert.Single(server.Log, l => l.Contains("\"s rate\" refused"));
    }

    [Fact]
    public void Spawned_players_see_the_maps_monsters_and_npcs_wander_and_survival_places_its_zone()
    {
        var ann = new RoomClient(port, "ann", "city");
        ann.Send("sm", SFSObject.NewInstance());
        ann.Next("sm");
        var m = ann.Next("m").GetByteArray("i");
        var n = ann.Next("n").GetByteArray("i");
        Assert.Equal(18, m.Length);
        Assert.Equal(18, n.Length);
        var city = world.EntitiesIn("city");
        Assert.Contains(city, e => e.IsNpc);
        Assert.Contains(city, e => !e.IsNpc && e.Hp > 0);
        // The distance from the middle of the map, so wandering has to stay within a radius of 30.
        Assert.All(city, e => Assert.True(MathF.Sqrt(e.X * e.X + e.Z * e.Z) < 30f));

        var sue = new RoomClient(port, "sue", "survival");
        sue.Send("ss", SFSObject.NewInstance());
        var zone = sue.Next("ss");
        Assert.True(zone.GetSFSObject("sr").GetFloat("rr") > zone.GetSFSObject("sr").GetFloat("tr"));
        Assert.True(zone.GetSFSObject("nx").ContainsKey("x"));
        // Sue never sent sm: in survival the ss request places the player as well.
        sue.Next("sm");
    }
}
