/*
 * Turns the server's spawn, move and remove packets into scene objects, and builds the local
 * player and a dummy opponent offline. Other players live in recipients and their spirits in
 * recipientpets, both keyed by the player's id, while the local player sits in player and its
 * spirit hangs on PlayerControl. A spawn packet for an id already held refreshes what is there;
 * otherwise the object is built from a root template with a body under it. The second tick culls
 * the same two registries, so a player and his spirit must stay under one key.
 */
using System.Numerics;
using Engine;
using Game.world;
using Game.ui.hud;
using Game.ui.maps;
using Net.Entities.Data;
using Game.session.records;

namespace Game.session;

// Creation, placement and removal of the local player, other players and their spirits; the map rules; spawn
// immunity and emotes; the offline spawns.
public partial class DatabaseManager
{
    /// <summary>
    /// Goes to the same shader call as the 0.4 of camouflage, so the later of the two calls decides
    /// how see-through a rig looks.
    /// </summary>
    public const float ImmuneOpacity = 0.7f;
    public const int SitEmote = 1500;
    public const float SurvivalOfflineHeight = 120f;
    /// <summary>
    /// Added along the world axes, whatever way the player is turned: a player at x 10, z 20 puts
    /// the dummy at x 11.5, z 25. Its height comes from the terrain, not from here.
    /// </summary>
    public static readonly Vector3 OfflineEnemyOffset = new(1.5f, 0f, 5f);
    public const float OfflineEnemyHeading = 180f;

    /// <summary>
    /// Maps 0 and 1 set both peace flags, map 2 only ispeacerace, and 3 upward neither.
    /// SpawnUserBuff reads ispeacerace to keep camouflaged players of the own nation visible.
    /// </summary>
    void HandleMapData(ISFSObject data)
    {
        mapid = data.GetInt(NetMessage.mapid);
        ispeacearea = mapid < 2;
        ispeacerace = mapid < 3;
        // Seconds to milliseconds: 12.5 becomes 12500. UpdateSecondCheck then carries the clock on
        // by 1000 a tick until the next map packet.
        servermstime = data.GetDouble("tm") * 1000;
    }

    /// <summary>
    /// Serves the first spawn and later respawns alike: the object is created only when there is
    /// none, and otherwise the same one is refreshed and moved.
    /// </summary>
    void HandleSpawnPlayerData(ISFSObject data)
    {
        spawnready = true;
        var (position, heading) = TransformForm(data);
        userdata.FromSFSObject(data, OwnId);
        if (!player.Exists())
        {
            if (CreateLocalPlayer() is null) return;
            // The record was read before the player existed: what it could not show is shown now.
            if (userdata.mechid > 0) PlayerControl.instance?.ShowMech();
            // ShowBuffs passes over buffs that already have their effect object, so no effect is
            // made twice.
            ShowBuffs(userdata);
        }
        RefreshLabel(userdata);
        Place(player!, position, heading);
        MiniMapCamera.instance?.UpdateMapPosition();
        CanvasGameplay.instance?.FinshRespawn();
        LocalRig()?.SetupFaceCamera();
        UpdateUserCharEquiptoCharEquipSlot();
        var immune = data.GetBool(NetMessage.spawnimmune);
        // Only a change to immune touches the shader here. A change to not immune just updates the
        // record; the opaque look comes back through HandleUserSpawnImmnuneData or
        // ChangeBackDiffuse.
        if (immune != userdata.spawnimmune)
        {
            Log.Info("spawn immnue " + userdata.spawnimmune);
            userdata.spawnimmune = immune;
            if (immune) ChangetoImmnuneShader(userdata.sfsid);
        }
    }

    /// <summary>
    /// A player already held gets only his record refreshed and is not moved by this packet. When a
    /// new one cannot be built, the icon, spirit and sitting pose are skipped with him.
    /// </summary>
    void HandleSpawnEnemyData(ISFSObject data)
    {
        var id = data.GetInt(NetMessage.id);
        Log.Info("spawn enemy " + id);
        if (GetNetworkTransform(id) is { } held) held.userdata.FromSFSObject(data);
        else if (CreateEnemy(id, data) is null) return;
        ShowPartyIconAtSpawn(id);
        // The owner comes first: HandleSpawnPet looks him up to decide whether camouflage must
        // hide the spirit too.
        if (data.ContainsKey(NetMessage.petspawn)) HandleSpawnPet(data.GetSFSObject(NetMessage.petspawn));
        if (data.ContainsKey("sit")) GetNetworkTransform(id)?.networkanimator?.animator?.SetInteger(AnimatorManager.emoactionid, SitEmote);
    }

    /// <summary>
    /// Builds another player from the reply and registers it under its id. The whole reply is read before anything is
    /// built; null, and nothing left behind, when a key is missing, the job or nation is out of range or a template is missing.
    /// </summary>
    NetworkTransformReceive? CreateEnemy(int id, ISFSObject data)
    {
        var job = data.GetInt(NetMessage.jobno);
        var race = data.GetInt(NetMessage.raceno);
        var male = data.GetBool(NetMessage.gender);
        var (position, heading) = TransformForm(data);
        var immune = data.GetBool(NetMessage.spawnimmune);
        var record = new UserData();
        record.FromSFSObject(data, id);
        // Jobs run from 0 to 4 and nations from 0 to 2. Checked before the two are turned into a
        // body index, where a wrong pair might land on some other valid body.
        if (job is < 0 or > 4 || race is < 0 or > 2)
        {
            Log.Warning("spawn enemy " + id + ": job " + job + " or nation " + race + " out of range");
            return null;
        }
        var body = Body(GetPlayerChildNumber(race, job, male));
        if (prefabenemy is null || body is null)
        {
            Log.Warning("spawn enemy " + id + ": no player template");
            return null;
        }
        var root = Instantiate(prefabenemy);
        if (root.GetComponent<NetworkTransformReceive>() is not { } receive)
        {
            Destroy(root);
            return null;
        }
        // Registered before it is filled, because ShowBuffs and ChangetoImmnuneShader below find
        // the player by id; registered at the end, both would find nobody and show nothing.
        recipients[id] = receive;
        try
        {
            var rig = Instantiate(body, root.transform);
            receive.playerbonecontrol = rig.GetComponentInChildren<PlayerBoneControl>(true);
            receive.playerhud = CreatePlayerLabel(root.transform);
            // Runs once the body hangs under the root, the same order as in CreateLocalPlayer and
            // SpawnEnemy.
            root.GetComponent<NetworkAnimatorReceive>()?.SetUpAnimator();
            receive.userdata = record;
            receive.ReceiveTransForm(data);
            Place(root, position, heading);
            receive.id = id;
            // The mech first: the label follows the mesh that is shown.
            receive.ShowMech();
            receive.playerhud?.UpdateData(record);
            receive.UpdateMiniMapRender();
            receive.playerhud?.gameObject.SetActive(true);
            ShowBuffs(record);
            if (immune != record.spawnimmune)
            {
                record.spawnimmune = immune;
                if (immune) ChangetoImmnuneShader(id);
            }
        }
        catch
        {
            // A half-built player left under this id would make the next spawn packet take the
            // refresh branch and never build him properly. Destroying the root takes the body and
            // label along.
            recipients.Remove(id);
            Destroy(root);
            throw;
        }
        return receive;
    }

    void HandleSpawnListEnemyData(ISFSObject data) => ForEach(data.GetSFSArray("enemydata"), HandleSpawnEnemyData);

    /// <summary>
    /// Moves the local player alone; the record, label and respawn state stay as they are.
    /// </summary>
    void HandleNoTransformData(ISFSObject data)
    {
        if (!player.Exists()) return;
        var (position, heading) = TransformForm(data);
        Place(player!, position, heading);
        MiniMapCamera.instance?.UpdateMapPosition();
    }

    /// <summary>
    /// Other players are looked up first, then the own id; an id that is neither is ignored. Unlike
    /// a spawn packet for a held player, this one moves him at once as well as refreshing his
    /// record.
    /// </summary>
    void HandleMoveTransformData(ISFSObject data)
    {
        var id = data.GetInt(NetMessage.id);
        if (GetNetworkTransform(id) is { } held)
        {
            held.ReceiveTransFormInstant(data);
            held.userdata.FromSFSObject(data);
            RefreshLabel(held.userdata);
            Log.Info("enemy hp " + held.userdata.curhp);
        }
        else if (id == OwnId && player.Exists())
        {
            var (position, heading) = TransformForm(data);
            Place(player!, position, heading);
            MiniMapCamera.instance?.UpdateMapPosition();
            userdata.FromSFSObject(data);
            CanvasGameplay.instance?.FinshRespawn();
        }
    }

    void HandleMoveTransformListData(ISFSObject data) => ForEach(data.GetSFSArray("transdata"), HandleMoveTransformData);

    void HandleRemovePlayerData(ISFSObject data)
    {
        var id = data.GetInt(NetMessage.id);
        if (GetNetworkTransform(id) is { } held)
        {
            Destroy(held.gameObject);
            recipients.Remove(id);
        }
        // Outside the check above, since a spirit is registered separately and may be held when
        // its owner is not.
        RemovePet(id);
    }

    /// <summary>A spirit placed at once beside its owner: the own one, or another player's that is not held yet.</summary>
    void HandleSpawnPet(ISFSObject data)
    {
        // This id is the owner's; "pid" picks the catalogue row of the spirit.
        var id = data.GetInt(NetMessage.id);
        if (FindPetById(data.GetInt("pid")) is not { } row) return;
        if (id == OwnId)
        {
            SpawnOwnPet(data, row);
            return;
        }
        if (GetNetworkPetTransform(id) is not null) return;
        // Read whole before anything is built: a key missing here leaves no spirit behind.
        TransformForm(data);
        var nick = data.GetUtfString(NetMessage.nick);
        var race = (Races)data.GetInt(NetMessage.raceno);
        var hp = data.GetInt(NetMessage.curhp);
        if (Templates.Get(row.prefabpet) is not { } template)
        {
            Log.Warning("no spirit template \"" + row.prefabpet + "\"");
            return;
        }
        var pet = Instantiate(template);
        if (pet.GetComponent<NetworkTransformReceive>() is not { } receive)
        {
            Destroy(pet);
            return;
        }
        // It moves by the owner's "pm" packets only.
        if (pet.GetComponent<PetController>() is { } controller) controller.enabled = false;
        receive.ReceiveTransFormInstant(data);
        receive.SpawnTrigger();
        // The spirit's own record carries its owner's id, nick and nation.
        receive.userdata.sfsid = id;
        receive.userdata.nick = nick;
        receive.userdata.selectrace = race;
        receive.SpawnHud(row);
        receive.UpdateSpiritHealth(hp);
        recipientpets[id] = receive;
        // Switches off the children and leaves the root active, so the spirit stays registered and
        // its root can go on receiving moves.
        if (GetNetworkTransform(id) is { } owner && owner.userdata.IsCamouflage())
            foreach (var child in pet.transform.Children.ToList()) child.gameObject.SetActive(false);
    }

    /// <summary>
    /// The own spirit is held by PlayerControl and not by recipientpets, hence the two ways of
    /// removal.
    /// </summary>
    void HandleRemovePet(ISFSObject data)
    {
        var id = data.GetInt(NetMessage.id);
        if (id == OwnId) RemoveOwnPet();
        else RemovePet(id);
    }

    void RemovePet(int ownerid)
    {
        if (GetNetworkPetTransform(ownerid) is not { } pet) return;
        Destroy(pet.gameObject);
        recipientpets.Remove(ownerid);
    }

    /// <summary>
    /// The start of immunity is only recorded here; its end also restores the opaque shader. An id
    /// that is neither own nor held is ignored.
    /// </summary>
    void HandleUserSpawnImmnuneData(ISFSObject data)
    {
        var id = data.GetInt(NetMessage.id);
        var immune = data.GetBool(NetMessage.spawnimmune);
        PlayerBoneControl? rig;
        if (id == OwnId)
        {
            userdata.spawnimmune = immune;
            rig = LocalRig();
        }
        else if (GetNetworkTransform(id) is { } held)
        {
            held.userdata.spawnimmune = immune;
            rig = RemoteRig(held);
        }
        else return;
        if (!immune) rig?.ChangeToDiffuseShader();
    }

    void HandleEmoAnimatorData(ISFSObject data)
    {
        if (GetNetworkTransform(data.GetInt(NetMessage.id)) is { } held)
            held.networkanimator?.animator?.SetInteger(AnimatorManager.emoactionid, data.GetInt("ea"));
    }

    public void ChangetoImmnuneShader(int playerid)
    {
        var rig = playerid == OwnId ? LocalRig() : GetNetworkTransform(playerid) is { } held ? RemoteRig(held) : null;
        rig?.ChangeToTransparentShader(ImmuneOpacity);
    }

    public void ChangeBackDiffuse(int playerid)
    {
        // Without a connection there is no own id to compare with, so any id means the local
        // player.
        if (playerid != OwnId && sfs.MySelf is not null)
        {
            if (GetNetworkTransform(playerid) is not { } held) return;
            RemoteRig(held)?.ChangeToDiffuseShader();
            return;
        }
        LocalRig()?.ChangeToDiffuseShader();
    }

    public void DestroyGameObject(object target)
    {
        if (target is GameObject go) Destroy(go);
        else if (target is Component component) Destroy(component.gameObject);
    }

    /// <summary>The offline spawn of the local player; in the survival map it starts high above its spot.</summary>
    public void SpawnPlayer()
    {
        if (CreateLocalPlayer() is not { } created) return;
        RefreshLabel(userdata);
        if (SceneManager.activeScene.name == Game.startup.CanvasManager.SceneSurvival)
        {
            // Only the height is replaced: (5, 2, 9) becomes (5, 120, 9).
            var p = created.transform.position;
            created.transform.position = new Vector3(p.X, SurvivalOfflineHeight, p.Z);
        }
    }

    /// <summary>
    /// The offline dummy opponent: the local player's body on another player's root, not registered. It stands on the
    /// ground a few steps ahead of the local player, facing it.
    /// </summary>
    public void SpawnEnemy()
    {
        var body = Body(GetPlayerChildNumber());
        if (prefabenemy is null || body is null) return;
        var root = Instantiate(prefabenemy);
        var receive = root.GetComponent<NetworkTransformReceive>();
        var rig = Instantiate(body, root.transform);
        root.GetComponent<NetworkAnimatorReceive>()?.SetUpAnimator();
        if (receive is null) return;
        receive.playerbonecontrol = rig.GetComponentInChildren<PlayerBoneControl>(true);
        receive.playerhud = CreatePlayerLabel(root.transform);
        receive.playerhud?.UpdateData(receive.userdata);
        receive.UpdateMiniMapRender();
        // With no local player the offset counts from the world origin.
        var at = (player.Exists() ? player!.transform.position : Vector3.Zero) + OfflineEnemyOffset;
        receive.ReceivePositionInstant(at.X, TerrainHeight(at.X, at.Z), at.Z);
        // The receiver's target and the actual rotation are set to the same heading, so there is
        // no turn left between them.
        receive.targeteulerangle = new Vector3(0, OfflineEnemyHeading, 0);
        root.transform.rotation = Rotations.Euler(0, OfflineEnemyHeading, 0);
    }

    /// <summary>The local player from its template with its body; camera and controller take it over.</summary>
    GameObject? CreateLocalPlayer()
    {
        var body = Body(GetPlayerChildNumber());
        if (prefabplayer is null || body is null)
        {
            Log.Warning("no local player template");
            return null;
        }
        // The field is set before the body is attached, so player.Exists() already holds during
        // the rest of the set-up.
        player = Instantiate(prefabplayer);
        Instantiate(body, player.transform);
        CameraMovement.instance?.StartCameraTarget(player);
        if (player.GetComponent<PlayerControl>() is { } control)
        {
            control.SetUpAnimator();
            control.playerhud = CreatePlayerLabel(player.transform);
        }
        return player;
    }

    /// <summary>
    /// An index outside the catalogue gives null, just like a missing template, so callers need one
    /// check: with 6 entries, 0 to 5 are looked up while -1 and 6 give null.
    /// </summary>
    Template? Body(int index) => index >= 0 && index < catalogue.prefabchars.Count ? Templates.Get(catalogue.prefabchars[index]) : null;

    /// <summary>
    /// The connection's id while there is one, else the id kept in the record, so own-id checks
    /// also work offline.
    /// </summary>
    int OwnId => sfs.MySelf?.Id ?? userdata.sfsid;

    PlayerBoneControl? LocalRig()
    {
        if (!player.Exists() || player!.GetComponent<PlayerControl>() is not { } control) return null;
        // Looked up on first use and again once the cached rig is destroyed. The true includes
        // inactive objects, so a hidden rig is found as well.
        if (!control.playerbonecontrol.Exists()) control.playerbonecontrol = player.GetComponentInChildren<PlayerBoneControl>(true);
        return control.playerbonecontrol;
    }

    static PlayerBoneControl? RemoteRig(NetworkTransformReceive held)
    {
        if (!held.playerbonecontrol.Exists()) held.playerbonecontrol = held.GetComponentInChildren<PlayerBoneControl>(true);
        return held.playerbonecontrol;
    }

    static (Vector3 position, float heading) TransformForm(ISFSObject data) =>
        (new Vector3(data.GetFloat(NetMessage.posx), data.GetFloat(NetMessage.posy), data.GetFloat(NetMessage.posz)), data.GetFloat(NetMessage.roty));

    /// <summary>
    /// Sets the heading alone; any pitch or roll the object had is reset to zero.
    /// </summary>
    static void Place(GameObject target, Vector3 position, float heading)
    {
        target.transform.position = position;
        target.transform.rotation = Rotations.Euler(0, heading, 0);
    }

    /// <summary>
    /// Handles entries in the order sent. An exception from one ends the loop, and the entries
    /// after it are not handled.
    /// </summary>
    static void ForEach(ISFSArray array, Action<ISFSObject> handle)
    {
        for (var i = 0; i < array.Size(); i++) handle(array.GetSFSObject(i));
    }
}
