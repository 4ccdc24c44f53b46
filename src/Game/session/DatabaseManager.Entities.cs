/*
 * Holds the network objects of other players, monsters, NPCs and spirits, and applies movement
 * packets to them. A packet for a held entity goes on to its NetworkTransformReceive. For one not
 * held, a nearby monster or NPC is created on the spot, a nearby player is asked for with
 * SpawnEnemyRequest, and a spirit's packet is dropped. Packets are read through a moving cursor,
 * so the leading numbers must be consumed in order before the position. Monster and NPC packets
 * are ignored while spawnready is false, as it is after OnRoomJoin.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.session.catalogue;
using Game.ui.labels;
using Game.world;
using Net.Entities.Data;
using Net.Util;

namespace Game.session;

// The registries of remote entities and the handlers of their movement packets "s", "m", "n", "N" and "pm".
public partial class DatabaseManager
{
    /// <summary>Other players by their user id.</summary>
    public readonly Dictionary<int, NetworkTransformReceive> recipients = new();
    /// <summary>Monsters and NPCs by entity id.</summary>
    public readonly Dictionary<int, NetworkTransformReceive> recipientnonplayers = new();
    /// <summary>Other players' spirits by their owner's user id.</summary>
    public readonly Dictionary<int, NetworkTransformReceive> recipientpets = new();

    public NetworkTransformReceive? GetNetworkTransform(int userid) => Lookup(recipients, userid);

    /// <summary>
    /// Monsters and NPCs share one registry, so their ids must not overlap: an "m" packet would
    /// otherwise move an NPC held under the same id.
    /// </summary>
    public NetworkTransformReceive? GetNetworkTransformNonPlayer(int id) => Lookup(recipientnonplayers, id);

    public NetworkTransformReceive? GetNetworkPetTransform(int ownerid) => Lookup(recipientpets, ownerid);

    /// <summary>The entry under the key while its object lives; an entry whose object is gone is dropped.</summary>
    static NetworkTransformReceive? Lookup(Dictionary<int, NetworkTransformReceive> registry, int key)
    {
        if (!registry.TryGetValue(key, out var entry)) return null;
        if (entry.Exists()) return entry;
        // With the dead entry gone, the entity counts as not held, and its next movement packet
        // can create or request it again.
        registry.Remove(key);
        return null;
    }

    void HandleReceiveTransformData(ISFSObject data)
    {
        // The id is a field of its own here, so the bytes hold only the movement. Monster and NPC
        // packets carry their ids inside the bytes instead.
        var id = data.GetInt(NetMessage.id);
        var bytes = Rewound(data.GetByteArray(NetMessage.posx));
        if (GetNetworkTransform(id) is { } held)
        {
            held.ReceiveTransForm(bytes);
            return;
        }
        // Without an own player there is no distance to measure, so nothing is requested; a later
        // packet for the same id tries again.
        if (!player.Exists()) return;
        // Arguments are evaluated left to right, so the packet's order is x, y, z.
        var at = new Vector3(MovementPacket.Read(bytes), MovementPacket.Read(bytes), MovementPacket.Read(bytes));
        if (Vector3.Distance(player!.transform.position, at) < playerdistance) SpawnEnemyRequest(id);
    }

    void HandleReceiveMonsterTransformData(ISFSObject data)
    {
        if (!spawnready) return;
        var bytes = Rewound(data.GetByteArray(NetMessage.id));
        // Three ints lead the packet: entity id, monster row id and health. All are read before
        // the branch because both the held and the new monster continue from the position that
        // follows.
        var id = bytes.ReadInt();
        var monsterid = bytes.ReadInt();
        var hp = bytes.ReadInt();
        if (GetNetworkTransformNonPlayer(id) is { } held)
        {
            held.ReceiveTransFormMonster(bytes);
            held.npchp = hp;
            held.UpdateNpcHealth();
            return;
        }
        if (GetMonsterById(monsterid) is not { } row) return;
        // Null covers a monster too far away as well as a missing template. Nothing is registered
        // then, so the next packet repeats the attempt as the player comes closer.
        if (SpawnNonPlayer(id, row.model, bytes) is not { } spawned) return;
        spawned.npchp = hp;
        spawned.UpdateData(row);
        spawned.UpdateNpcHealth();
    }

    /// <summary>
    /// The flag matters only for an NPC already held: true places it at once, false passes a normal
    /// movement. A new NPC is placed at once either way.
    /// </summary>
    void HandleReceiveNpcTransformData(ISFSObject data, bool instant)
    {
        if (!spawnready) return;
        var bytes = Rewound(data.GetByteArray(NetMessage.id));
        var id = bytes.ReadInt();
        var npcid = bytes.ReadInt();
        // The value is not used, but the read must stay: it moves the cursor past the third int to
        // the position.
        bytes.ReadInt();
        if (GetNetworkTransformNonPlayer(id) is { } held)
        {
            if (instant) held.ReceiveTransFormInstantMonster(bytes);
            else held.ReceiveTransFormMonster(bytes);
            return;
        }
        if (GetNpcById(npcid) is not { } row) return;
        if (SpawnNonPlayer(id, row.model, bytes) is not { } npc) return;
        npc.UpdateData(row);
        npc.UpdateNpcHealth();
        // Reached only when the NPC is created, so later movement packets do not add the
        // teleporter again.
        if (row.npctype == NpcType.PartyTeleporter) PartyTeleporter.AddTo(npc.gameObject);
    }

    /// <summary>
    /// A monster or NPC not held yet: created from its model when it stands strictly inside the player distance
    /// less one, placed at once on the terrain and registered. Null when it is not created.
    /// </summary>
    NetworkTransformReceive? SpawnNonPlayer(int id, string model, ByteArray bytes)
    {
        // The packet holds x, z and heading but no height, which is sampled from the terrain.
        var x = MovementPacket.Read(bytes);
        var z = MovementPacket.Read(bytes);
        var heading = MovementPacket.Read(bytes);
        var at = new Vector3(x, TerrainHeight(x, z), z);
        // Tested before anything is instantiated, so distant entities cost no object. With a
        // playerdistance of 30, one at 28.9 is created and one at exactly 29 is not.
        if (!player.Exists() || Vector3.Distance(player!.transform.position, at) >= playerdistance - 1) return null;
        if (Templates.Get(model) is not { } template)
        {
            Log.Warning("no model template \"" + model + "\"");
            return null;
        }
        var instance = Instantiate(template);
        if (instance.GetComponent<NetworkTransformReceive>() is not { } receive)
        {
            // An instance that cannot receive movement could not be registered or found again, so
            // it is removed at once.
            Destroy(instance);
            return null;
        }
        // The overload taking values is needed because the cursor has already passed the position.
        receive.ReceiveTransFormInstantMonster(x, z, heading);
        recipientnonplayers[id] = receive;
        // The template is fetched once and kept. Without a template or a HUD the label is null,
        // and the entity still lives and moves without it.
        receive.monsterhud = CreateLabel<MonsterHud>(prefabmonsterhud ??= Templates.Get(LabelTemplates.MonsterHud));
        if (receive.monsterhud is not null) receive.monsterhud.target = receive.transform;
        receive.id = id;
        return receive;
    }

    void HandlePetMove(ISFSObject data)
    {
        if (GetNetworkPetTransform(data.GetInt(NetMessage.id)) is { } pet) pet.ReceiveTransFormPet(Rewound(data.GetByteArray(NetMessage.posx)));
    }

    /// <summary>
    /// The sample is relative to the terrain object, so its own height is added: a sample of 3 on a
    /// terrain at -2 gives 1. Without an active terrain the ground is 0.
    /// </summary>
    public static float TerrainHeight(float x, float z) => Terrain.activeTerrain is { } terrain ? terrain.SampleHeight(new Vector3(x, 0, z)) + terrain.transform.position.Y : 0f;

    /// <summary>
    /// Resets the cursor of the same object and returns it, so reading starts at the first byte
    /// whatever was read before.
    /// </summary>
    static ByteArray Rewound(ByteArray bytes)
    {
        bytes.Position = 0;
        return bytes;
    }
}
