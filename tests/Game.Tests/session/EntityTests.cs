/*
 * Checks how DatabaseManager creates, moves, refreshes and removes the local player, other
 * players, monsters, NPCs and spirits as packets come in, and which bytes MovementPacket writes.
 * The constructor joins the lobby of a loopback server and lays a flat terrain at height 2; Spawn
 * then dispatches the "sm" reply, without which entity packets are dropped. Replies go straight to
 * owner.Dispatch, while requests made by the owner are counted on the server. Those travel
 * asynchronously, so a test waits with session.Until before it counts them.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.session;
using Game.world;
using Net.Entities.Data;
using Net.Util;
using Game.session.catalogue;

namespace Game.Tests.session;

/// <summary>The registries, movement packets and spawn handlers, against a loopback server and a flat map.</summary>
[Collection(GameCollection.Name)]
public sealed class EntityTests : IDisposable
{
    readonly Session session = new();
    readonly DatabaseManager owner;

    public EntityTests()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        WorldTemplates.RegisterAll();
        owner = session.InLobby();
        var flat = new TerrainData(5, new Vector2(200, 200));
        // A height other than 0 makes it visible when a position takes its y from the terrain,
        // since monster and NPC packets carry none.
        flat.SetHeights((_, _) => 2f);
        Terrain.CreateTerrainGameObject(flat).transform.position = new Vector3(-100, 0, -100);
    }

    public void Dispose() => session.Dispose();

    static SFSObject At(SFSObject o, float x, float y, float z, float w = 0)
    {
        o.PutFloat("x", x);
        o.PutFloat("y", y);
        o.PutFloat("z", z);
        o.PutFloat("w", w);
        return o;
    }

    /// <summary>
    /// A complete "e" record for another player, standing close to the spawn point. The key "0" is
    /// the spawn immunity flag, false here so that the body starts with its normal look.
    /// </summary>
    static SFSObject Other(int id, int job = 1, int race = 0, bool male = true)
    {
        var o = ServerObjects.Player();
        o.PutInt("i", id);
        o.PutInt("jb", job);
        o.PutInt("rc", race);
        o.PutBool("gd", male);
        o.PutBool("0", false);
        return At(o, 1, 2, 3, 90);
    }

    /// <summary>
    /// Puts the local player at (0, 2, 0), the point from which the distance tests measure. The
    /// height equals the terrain's, so a packet at the same y differs in x and z alone.
    /// </summary>
    void Spawn()
    {
        var me = At(ServerObjects.Player(), 0, 2, 0);
        me.PutBool("0", false);
        owner.Dispatch("sm", ServerObjects.Wire(me));
        session.host.Step();
    }

    static ByteArray Bytes(params int[] ints)
    {
        var b = new ByteArray();
        foreach (var i in ints) b.WriteInt(i);
        return b;
    }

    /// <summary>
    /// Packs an entity as the server does: three ints for id, catalogue id and HP, then x, z and
    /// heading in the tenths format of MovementPacket. No y is sent.
    /// </summary>
    static SFSObject NonPlayer(int id, int catalogueid, int hp, float x, float z, float heading)
    {
        var b = Bytes(id, catalogueid, hp);
        MovementPacket.Write(b, x);
        MovementPacket.Write(b, z);
        MovementPacket.Write(b, heading);
        var o = new SFSObject();
        o.PutByteArray("i", b);
        return o;
    }

    [Theory]
    [InlineData(12.34f, 5.0f, -3.79f, 359.99f, 1f, true, "00 7B 00 32 FF DB 0E 0F 00 0A 01")]
    [InlineData(-0.05f, 0.09f, 3276.7f, 0f, 0.5f, false, "00 00 00 00 7F FF 00 00 00 05 00")]
    // Beyond the int16 range a value is held at the edge instead of wrapping.
    [InlineData(5000f, -5000f, 3276.8f, 90f, 0f, false, "7F FF 80 00 7F FF 03 84 00 00 00")]
    public void The_player_packet_carries_ten_times_each_value_truncated_and_clamped(float x, float y, float z, float heading, float forward, bool combat, string hex)
    {
        // The hex text is split into pairs joined by spaces, so a failure shows which byte
        // differs.
        Assert.Equal(hex, Convert.ToHexString(MovementPacket.Player(new Vector3(x, y, z), heading, forward, combat)).Chunk(2).Select(c => new string(c)).Aggregate((a, b) => a + " " + b));
    }

    [Fact]
    public void The_writers_send_s_and_pm_with_the_transforms_bytes()
    {
        var mover = new GameObject("mover").transform;
        mover.position = new Vector3(12.34f, 5.0f, -3.79f);
        mover.rotation = Rotations.Euler(0, 90, 0);
        owner.SendTransformRequest(mover, 1f, true);
        owner.PetMoveRequest(mover, 0.5f);
        // "pm" is sent after "s", so once it has arrived the earlier packet is there too.
        session.Until("both packets", () => session.server.ReceivedCount("pm") == 1);

        var s = session.server.Received.Last(r => r.Cmd == "s").Params.GetByteArray("x").Bytes;
        var pm = session.server.Received.Last(r => r.Cmd == "pm").Params.GetByteArray("x").Bytes;
        Assert.Equal(Convert.FromHexString("007B0032FFDB0384000A01"), s);
        // The spirit packet has the same five values but no combat byte, which makes it ten bytes
        // long against eleven.
        Assert.Equal(Convert.FromHexString("007B0032FFDB03840005"), pm);
    }

    [Theory]
    [InlineData(34.9f, 2)]
    [InlineData(35.0f, 0)]
    public void An_unknown_players_packet_asks_for_it_only_inside_the_player_distance_and_again_until_it_is_held(float distance, int requests)
    {
        Spawn();
        var packet = new SFSObject();
        packet.PutInt("i", 42);
        packet.PutByteArray("x", new ByteArray(MovementPacket.Player(new Vector3(distance, 2, 0), 0, 0, false)));
        owner.Dispatch("s", packet);
        owner.Dispatch("s", packet);
        // A spirit packet nothing else sends marks where the server has read up to.
        owner.PetMoveRequest(new GameObject("marker").transform, 0);
        session.Until("the marker", () => session.server.ReceivedCount("pm") == 1);
        Assert.Equal(requests, session.server.ReceivedCount("e"));
    }

    [Theory]
    [InlineData(33.9f, 1, true)]
    [InlineData(34.0f, 1, false)]
    [InlineData(10f, 999, false)]
    public void An_unknown_monster_is_created_on_the_terrain_only_inside_the_distance_less_one(float distance, int monsterid, bool created)
    {
        Spawn();
        owner.Dispatch("m", NonPlayer(5001, monsterid, 150, distance, 0, 90));
        var monster = owner.GetNetworkTransformNonPlayer(5001);
        Assert.Equal(created, monster is not null);
        if (!created) return;
        // The expected x is written out and not taken from the parameter, so a further row that
        // creates a monster at another distance needs this line changed.
        Assert.Equal(new Vector3(33.9f, 2f, 0), monster!.transform.position, new Vector3Comparer(1e-3f));
        Assert.Equal((5001, 150), (monster.id, monster.npchp));
    }

    [Fact]
    public void Monster_packets_wait_for_the_spawn_and_a_held_monster_takes_the_packets_target_and_hp()
    {
        // Sent before the local player has spawned, so it is dropped and not queued; the same
        // packet has to be sent again after Spawn.
        owner.Dispatch("m", NonPlayer(5001, 1, 150, 3, 3, 0));
        Assert.Null(owner.GetNetworkTransformNonPlayer(5001));
        Spawn();
        owner.Dispatch("m", NonPlayer(5001, 1, 150, 3, 3, 0));
        var bytes = Bytes(5001, 1, 120);
        // The bytes spell x, z and heading in tenths: 0064 is 100, so 10; FFCE is -50, so -5; 0384
        // is 900, so 90 degrees.
        bytes.WriteBytes(Convert.FromHexString("0064FFCE0384"));
        var packet = new SFSObject();
        packet.PutByteArray("i", bytes);
        owner.Dispatch("m", packet);

        var monster = owner.GetNetworkTransformNonPlayer(5001)!;
        Assert.Equal(120, monster.npchp);
        // The packet sets the target of the held monster, towards which it moves over later
        // frames, so the target is checked here and not the transform.
        Assert.Equal((10f, -5f), (monster.targetposition.X, monster.targetposition.Z));
        Assert.Equal(90f, monster.targeteulerangle.Y, 3);

        // A room join empties the registry and drops packets until the next spawn.
        session.server.JoinRoom(session.server.Users.Single(), "city");
        // The join is handled when the server's answer arrives, and the cleared spawnready flag is
        // the sign that this has happened.
        session.Until("room join", () => !owner.spawnready);
        owner.Dispatch("m", packet);
        Assert.Null(owner.GetNetworkTransformNonPlayer(5001));
    }

    [Theory]
    [InlineData("n", false)]
    [InlineData("N", true)]
    public void An_unknown_npc_is_placed_at_once_a_held_one_eased_or_moved_and_a_destroyed_one_created_anew(string cmd, bool jumps)
    {
        Spawn();
        owner.Dispatch(cmd, NonPlayer(6001, 1, 0, 5, 6, 180));
        var npc = owner.GetNetworkTransformNonPlayer(6001)!;
        Assert.Equal(new Vector3(5, 2, 6), npc.transform.position, new Vector3Comparer(1e-3f));
        Assert.Equal(0, npc.npchp);

        // Both commands set the new target. Only "N" also moves the transform at once, while "n"
        // leaves it at x 5 for the easing to do.
        owner.Dispatch(cmd, NonPlayer(6001, 1, 0, 8, 6, 90));
        Assert.Equal(new Vector3(8, 2, 6), npc.targetposition, new Vector3Comparer(1e-3f));
        Assert.Equal(jumps ? new Vector3(8, 2, 6) : new Vector3(5, 2, 6), npc.transform.position, new Vector3Comparer(1e-3f));
        Assert.Equal(90f, npc.targeteulerangle.Y, 3);
        // Destroys the object at once but leaves the registry untouched. The lookup must still
        // answer null, or the next packet would try to move a dead object instead of creating a
        // new one.
        Engine.Object.DestroyImmediate(npc.gameObject);
        Assert.Null(owner.GetNetworkTransformNonPlayer(6001));
        owner.Dispatch(cmd, NonPlayer(6001, 1, 0, 5, 6, 180));
        Assert.NotNull(owner.GetNetworkTransformNonPlayer(6001));
    }

    [Fact]
    public void A_second_sm_moves_the_one_player_and_immunity_draws_it_see_through_until_it_ends()
    {
        Spawn();
        // A marker value that must be gone after the second reply.
        owner.listcharequipdata[0].itemid = 98;
        var again = At(ServerObjects.Player(), 4, 2, 4, 90);
        again.PutBool("0", true);
        owner.Dispatch("sm", ServerObjects.Wire(again));
        session.host.Step();
        // The equipment table is rebuilt from the record the reply brought, which holds nothing.
        Assert.Equal(0, owner.listcharequipdata[0].itemid);

        Assert.Single(Engine.Object.FindObjectsByType<PlayerControl>());
        Assert.Equal(new Vector3(4, 2, 4), owner.player!.transform.position);
        var rig = owner.player.GetComponentInChildren<PlayerBoneControl>(true)!;
        // Immunity shows as an opacity of 0.7 on every skinned renderer, inactive ones included.
        Assert.All(owner.player.GetComponentsInChildren<SkinnedMeshRenderer>(true), r => Assert.Equal(0.7f, r.material.opacity, 3));

        var end = new SFSObject();
        // The end of the immunity is addressed by id, and the local player's own id leads to the
        // local body and record.
        end.PutInt("i", owner.userdata.sfsid);
        end.PutBool("0", false);
        owner.Dispatch("0", end);
        Assert.False(owner.userdata.spawnimmune);
        Assert.All(owner.player.GetComponentsInChildren<SkinnedMeshRenderer>(true), r => Assert.Equal(ShaderKind.Diffuse, r.material.shader));
        Assert.NotNull(rig);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_sm_that_carries_a_mech_leaves_only_the_mech_visible(bool startedFirst)
    {
        // Covers both ways to get a mech: with the very first spawn, and on a player that already
        // exists and shows its body.
        if (startedFirst) Spawn();
        var me = At(ServerObjects.Player(mechid: 3), 0, 2, 0);
        me.PutBool("0", false);
        owner.Dispatch("sm", ServerObjects.Wire(me));
        session.host.Step(3);

        var control = owner.player!.GetComponent<PlayerControl>()!;
        // The search includes inactive objects, because the body is switched off and not
        // destroyed. PlayerControl must keep its reference to that same body.
        var body = owner.player.GetComponentInChildren<PlayerBoneControl>(true)!;
        Assert.True(control.mech!.activeInHierarchy);
        Assert.False(body.gameObject.activeInHierarchy);
        Assert.Same(body, control.playerbonecontrol);
    }

    [Fact]
    public void E_builds_the_body_by_job_nation_and_sex_once_and_a_held_player_is_only_refreshed()
    {
        Spawn();
        // Job 4, nation 2 and female are the highest value of each, with 5 jobs, 3 nations and 2
        // sexes making 30 bodies, so the last index, 29, is expected.
        var first = Other(42, job: 4, race: 2, male: false);
        owner.Dispatch("e", ServerObjects.Wire(first));
        var held = owner.GetNetworkTransform(42)!;
        Assert.Equal(Catalogue.current.prefabchars[29], held.GetComponentInChildren<PlayerBoneControl>(true)!.gameObject.name.Replace("(Clone)", ""));
        Assert.Equal(new Vector3(1, 2, 3), held.transform.position);

        // Asks for a different job, nation and sex under the same id. The held object and its one
        // body must stay, and only values such as the HP are taken over.
        var again = Other(42, job: 0, race: 0, male: true);
        again.PutInt("h", 17);
        // The value is false, yet the sitting emote is expected below, so the handler does not go
        // by the value.
        again.PutBool("sit", false);
        owner.Dispatch("e", ServerObjects.Wire(again));
        session.host.Step();
        Assert.Same(held, owner.GetNetworkTransform(42));
        Assert.Equal(17, held.userdata.curhp);
        Assert.Single(held.GetComponentsInChildren<PlayerBoneControl>(true));
        Assert.Equal(DatabaseManager.SitEmote, held.GetComponent<Animator>()!.GetInteger("EmoAction"));
    }

    [Fact]
    public void Immunity_of_a_held_player_only_stores_a_true_and_a_false_restores_the_normal_look()
    {
        Spawn();
        owner.Dispatch("e", ServerObjects.Wire(Other(42)));
        var held = owner.GetNetworkTransform(42)!;
        var immunity = new SFSObject();
        immunity.PutInt("i", 42);
        immunity.PutBool("0", true);
        owner.Dispatch("0", immunity);
        Assert.True(held.userdata.spawnimmune);
        // Assert.All passes on an empty list, so the renderers are first shown to exist.
        Assert.NotEmpty(held.GetComponentsInChildren<SkinnedMeshRenderer>(true));
        Assert.All(held.GetComponentsInChildren<SkinnedMeshRenderer>(true), r => Assert.Equal(ShaderKind.Diffuse, r.material.shader));

        // For other players the transparent look needs this separate call, as the reply with a
        // true only sets the flag. The reply with a false does both: it clears the flag and
        // restores the shader.
        owner.ChangetoImmnuneShader(42);
        Assert.All(held.GetComponentsInChildren<SkinnedMeshRenderer>(true), r => Assert.NotEqual(ShaderKind.Diffuse, r.material.shader));
        immunity.PutBool("0", false);
        owner.Dispatch("0", immunity);
        Assert.False(held.userdata.spawnimmune);
        Assert.All(held.GetComponentsInChildren<SkinnedMeshRenderer>(true), r => Assert.Equal(ShaderKind.Diffuse, r.material.shader));
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 3)]
    [InlineData(-1, 0)]
    public void E_with_a_job_or_nation_out_of_range_registers_nothing(int job, int race)
    {
        Spawn();
        owner.Dispatch("e", ServerObjects.Wire(Other(43, job, race)));
        Assert.Null(owner.GetNetworkTransform(43));
        Assert.Empty(Engine.Object.FindObjectsByType<NetworkAnimatorReceive>());
    }

    [Theory]
    [InlineData("a record key missing")]
    [InlineData("the nation missing")]
    [InlineData("an animation key of the wrong type")]
    public void A_malformed_e_leaves_nothing_behind_and_the_next_packet_asks_for_it_again(string fault)
    {
        Spawn();
        var e = Other(45);
        switch (fault)
        {
            case "a record key missing": e.RemoveElement("h"); break;
            case "the nation missing": e.RemoveElement("rc"); break;
            default: e.PutUtfString("forward", "fast"); break;
        }
        // Repeats the faulty reply, so that leftovers of each failed attempt would pile up and be
        // found in the scene.
        for (var i = 0; i < 3; i++) owner.Dispatch("e", ServerObjects.Wire(e));
        session.host.Step();

        Assert.Null(owner.GetNetworkTransform(45));
        Assert.Empty(Engine.Object.FindObjectsByType<NetworkTransformReceive>());
        var packet = new SFSObject();
        packet.PutInt("i", 45);
        packet.PutByteArray("x", new ByteArray(MovementPacket.Player(new Vector3(3, 2, 0), 0, 0, false)));
        owner.Dispatch("s", packet);
        owner.PetMoveRequest(new GameObject("marker").transform, 0);
        session.Until("the marker", () => session.server.ReceivedCount("pm") == 1);
        // Nothing may be registered for 45 after the failures, because a half-made entry would
        // count as held and the movement packet would no longer ask for the player.
        Assert.Equal(1, session.server.ReceivedCount("e"));
    }

    /// <summary>
    /// A spirit is registered under its owner's id, which is sent as "i", so looking up its
    /// transform takes the id of the player and not one of the spirit.
    /// </summary>
    static SFSObject Pet(int owner)
    {
        var o = At(new SFSObject(), 2, 2, 2, 0);
        o.PutInt("i", owner);
        o.PutInt("sn", 1);
        o.PutInt("pid", 1);
        o.PutUtfString("nk", "Aria");
        o.PutInt("rc", 1);
        o.PutInt("h", 90);
        return o;
    }

    [Fact]
    public void Rp_removes_a_player_and_its_spirit_and_prm_the_spirit_alone()
    {
        Spawn();
        var e = Other(42);
        // The spirit can travel inside the player's own record, or arrive alone as "psp", as it
        // does for owner 44, who is not held.
        e.PutSFSObject("psp", Pet(42));
        owner.Dispatch("e", ServerObjects.Wire(e));
        owner.Dispatch("psp", ServerObjects.Wire(Pet(44)));
        var spirit = owner.GetNetworkPetTransform(42)!;
        Assert.Equal((42, 90, "Aria"), (spirit.id, spirit.npchp, spirit.userdata.nick));

        var rp = new SFSObject();
        rp.PutInt("i", 42);
        owner.Dispatch("rp", rp);
        session.host.Step();
        Assert.Null(owner.GetNetworkTransform(42));
        Assert.Null(owner.GetNetworkPetTransform(42));

        // "rp" for an owner that is not held still removes its spirit; "prm" removes it too, and "psp" brings it back.
        rp.PutInt("i", 44);
        owner.Dispatch("rp", rp);
        Assert.Null(owner.GetNetworkPetTransform(44));
        owner.Dispatch("psp", ServerObjects.Wire(Pet(44)));
        Assert.NotNull(owner.GetNetworkPetTransform(44));
        owner.Dispatch("prm", rp);
        Assert.Null(owner.GetNetworkPetTransform(44));
    }

    [Theory]
    [InlineData("h")]
    [InlineData("nk")]
    [InlineData("w")]
    public void A_spirit_reply_missing_a_key_builds_no_spirit(string key)
    {
        Spawn();
        var psp = Pet(44);
        psp.RemoveElement(key);
        owner.Dispatch("psp", ServerObjects.Wire(psp));
        session.host.Step();

        Assert.Null(owner.GetNetworkPetTransform(44));
        Assert.Empty(Engine.Object.FindObjectsByType<NetworkTransformReceive>());
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(3, false, false)]
    public void Dm_sets_the_maps_peace_rules_and_the_clock_from_seconds(int map, bool peacearea, bool peacerace)
    {
        var dm = new SFSObject();
        dm.PutInt("mi", map);
        // The server sends seconds with a fraction and the owner keeps milliseconds, so
        // 1,700,000,000.5 becomes 1,700,000,000,500.
        dm.PutDouble("tm", 1_700_000_000.5);
        owner.Dispatch("dm", dm);
        Assert.Equal((map, peacearea, peacerace, 1_700_000_000_500d), (owner.mapid, owner.ispeacearea, owner.ispeacerace, owner.servermstime));
    }

    /// <summary>
    /// Compares positions by distance, for values that went through tenths and floats and may
    /// differ in the last digits.
    /// </summary>
    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal and so must share a hash code, which
        /// only a constant can guarantee.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
