/*
 * Tests what floats above or marks the entities of a map: name labels, HP bars, damage numbers,
 * buff icons, minimap icons and the marker and menu of a tapped player. The constructor builds a
 * map with a camera and four entities, then each test changes it through Reply, which dispatches
 * an encoded reply directly to the DatabaseManager. Changes made by a reply can be checked at
 * once, while positions, visibility and destroyed objects need a frame. Expected screen positions
 * are computed with the same camera the labels use. The default session runs 30 frames a second,
 * which is why seconds are multiplied by 30.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.Tests.session;
using Game.ui.hud;
using Game.ui.labels;
using Game.world;
using Net.Entities.Data;
using Net.Util;
using Object = Engine.Object;

namespace Game.Tests.ui;

/// <summary>
/// The labels, numbers and buff icons of a map, fed wire-encoded replies: the local player, another player of
/// nation Neo, a monster and an NPC, seen by a camera looking at them.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class LabelTests : IDisposable
{
    /// <summary>
    /// Ids of entities (Other, MonsterId, NpcId) are separate from catalogue ids (Wolf). WolfHp is
    /// sent as the starting HP and expected again as the maximum of the bar.
    /// </summary>
    const int Other = 42, MonsterId = 5001, NpcId = 6001, Wolf = 1, WolfHp = 200;
    readonly Session session = new();
    readonly DatabaseManager owner;
    readonly CanvasGameplay hud;
    readonly Camera camera;
    readonly int me;

    /// <summary>
    /// The order matters: the catalogue and the templates come first, then the HUD that becomes the
    /// parent of the labels, and only then the replies that spawn entities. The map is set before
    /// them because the colours of names depend on it.
    /// </summary>
    public LabelTests()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        WorldTemplates.RegisterAll();
        owner = session.InLobby();
        me = owner.sfs.MySelf!.Id;
        hud = Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!).GetComponent<CanvasGameplay>()!;
        new GameObject("AnimatorManager").AddComponent<AnimatorManager>();
        camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // Without a rotation the camera looks along +Z, and the entities stand at Z 0 to 3, in
        // front of it.
        camera.transform.position = new Vector3(0, 3, -10);
        var flat = new TerrainData(5, new Vector2(200, 200));
        flat.SetHeights((_, _) => 0f);
        // The terrain extends from its corner, so a shift of -100 on both axes centres the 200 by
        // 200 ground on the origin.
        Terrain.CreateTerrainGameObject(flat).transform.position = new Vector3(-100, 0, -100);
        Map(2);
        // The local player and Aria both have race 2, so by default she is an ally. Tests that
        // need an enemy add a player with another race.
        Reply("sm", At(Record(me, 2, 77, "Me"), 0, 0, 0));
        Reply("e", At(Record(Other, 2, 78, "Aria"), 2, 0, 2));
        Reply("m", Entity(MonsterId, Wolf, WolfHp, 3, 3));
        Reply("n", Entity(NpcId, 1, 0, -3, 3));
        session.host.Step(2);
    }

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Encodes the data as it would travel and hands it to the dispatcher in the same call, with no
    /// server round trip, so the result can be asserted on the next line.
    /// </summary>
    void Reply(string cmd, ISFSObject data) => owner.Dispatch(cmd, ServerObjects.Wire(data));

    void Map(int id)
    {
        var map = new SFSObject();
        map.PutInt("mi", id);
        map.PutDouble("tm", 0);
        Reply("dm", map);
    }

    /// <summary>
    /// Builds a player's record. The entity id and the user id are different numbers: the first
    /// finds the transform on the map, the second addresses the person, for example in an
    /// invitation.
    /// </summary>
    static SFSObject Record(int id, int race, int userid, string nick, int mech = -1)
    {
        var o = ServerObjects.Remote(id, race, mechid: mech);
        o.PutInt("jb", 2);
        o.PutInt("ui", userid);
        o.PutUtfString("nk", nick);
        return o;
    }

    static SFSObject At(SFSObject o, float x, float y, float z) => ServerObjects.At(o, x, y, z);

    static SFSObject Entity(int id, int catalogueid, int hp, float x, float z) => ServerObjects.EntityPacket(id, catalogueid, hp, x, z);

    /// <summary>
    /// One entry of a hit result. hp is what remains after the hit, not a difference, and the
    /// damage is left out when it is 0. The buff list is written even when empty, because an empty
    /// list is what clears the buffs.
    /// </summary>
    static SFSObject Hit(int id, int hp, int damage, params int[] buffs)
    {
        var o = new SFSObject();
        o.PutInt("i", id);
        o.PutInt("h", hp);
        if (damage > 0) o.PutInt("d", damage);
        var array = SFSArray.NewInstance();
        foreach (var buff in buffs) array.AddSFSObject(ServerObjects.Buff(buff, time: 10));
        o.PutSFSArray("cb", array);
        return o;
    }

    /// <summary>
    /// Wraps a single hit on the wolf in the list that the "ml" reply carries.
    /// </summary>
    void MonsterHit(int hp, int damage, params int[] buffs)
    {
        var o = new SFSObject();
        var array = SFSArray.NewInstance();
        array.AddSFSObject(Hit(MonsterId, hp, damage, buffs));
        o.PutSFSArray("md", array);
        Reply("ml", o);
    }

    /// <summary>
    /// These look the entity up at each use, so they follow a replacement but fail once the entity
    /// is gone. A test that removes one keeps its own reference first.
    /// </summary>
    NetworkTransformReceive Held => owner.GetNetworkTransform(Other)!;
    NetworkTransformReceive Monster => owner.GetNetworkTransformNonPlayer(MonsterId)!;
    NetworkTransformReceive Npc => owner.GetNetworkTransformNonPlayer(NpcId)!;

    /// <summary>
    /// Half a unit of tolerance over all three components, so the depth has to agree as well as the
    /// pixels.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.5f, $"expected {expected}, was {actual}");

    /// <summary>
    /// Gives the screen point of a spot at the given height above the target's feet, for comparison
    /// with a label's ScreenPos.
    /// </summary>
    Vector3 Projected(Transform target, float height) => camera.WorldToScreenPoint(target.position + new Vector3(0, height, 0));

    [Fact]
    public void Each_label_stands_at_its_height_above_its_target_where_the_camera_projects_it()
    {
        var own = PlayerControl.instance!.playerhud!;
        Near(Projected(owner.player!.transform, 2.5f), own.ScreenPos);
        Near(Projected(Held.transform, 2.5f), Held.playerhud!.ScreenPos);
        Near(Projected(Monster.transform, 2.5f), Monster.monsterhud!.ScreenPos);
        Near(Projected(Npc.transform, 3f), Npc.monsterhud!.ScreenPos);
        var screen = Held.playerhud!.ScreenPos;
        // The label's anchored position equals the screen pixels unscaled, so a change to the
        // canvas scale or to the label's anchors would break this.
        Assert.Equal(new Vector2(screen.X, screen.Y), Held.playerhud.GetComponent<RectTransform>()!.anchoredPosition);
        // Under every other element of the HUD.
        Assert.Same(hud.transform, Held.playerhud.transform.parent);
        // Siblings are drawn in order, so a lower index puts the label beneath the respawn prompt.
        Assert.True(Held.playerhud.transform.GetSiblingIndex() < hud.respawnui!.transform.GetSiblingIndex());
    }

    [Fact]
    public void A_label_hides_its_name_and_bars_while_its_target_is_off_screen_and_shows_them_again()
    {
        var label = Held.playerhud!;
        Assert.True(label.txtname!.gameObject.activeSelf && label.hpslider!.transform.parent!.gameObject.activeSelf);
        // Half a turn puts every entity behind the camera. The labels notice it only in their
        // frame update, hence the step.
        camera.transform.rotation = Rotations.Euler(0, 180, 0);
        session.host.Step();
        Assert.False(label.lastvisible);
        Assert.False(label.txtname.gameObject.activeSelf || label.hpslider!.transform.parent!.gameObject.activeSelf);
        Assert.False(Monster.monsterhud!.txtname!.gameObject.activeSelf);
        camera.transform.rotation = Quaternion.Identity;
        session.host.Step();
        Assert.True(label.txtname.gameObject.activeSelf && Monster.monsterhud.txtname.gameObject.activeSelf);
    }

    /// <summary>
    /// At 200 of 200 HP the wolf has no bar, at 100 it shows a half-full one, and at 0 the bar
    /// stays but is empty. The NPC was sent with 0 HP, which must not be read as dead.
    /// </summary>
    [Fact]
    public void A_monster_shows_its_bar_only_while_hurt_an_empty_one_at_zero_and_an_npc_never_a_bar_in_white()
    {
        var monster = Monster.monsterhud!;
        Assert.Equal("Forest Wolf", monster.txtname!.text);
        Assert.False(monster.hpui!.activeSelf);
        MonsterHit(100, 50);
        Assert.True(monster.hpui.activeSelf);
        Assert.Equal((100f, (float)WolfHp), (monster.hpslider!.value, monster.hpslider.maxValue));
        MonsterHit(0, 100);
        Assert.True(monster.hpui.activeSelf);
        Assert.Equal(0f, monster.hpslider.value);

        var npc = Npc.monsterhud!;
        Assert.Equal(("Merchant Lena", Color.white, true), (npc.txtname!.text, npc.txtname.color, npc.isnpc));
        Assert.False(npc.hpui!.activeSelf);
        // An NPC, without HP, is not parked as a dead monster is.
        var at = Npc.transform.position;
        // Runs five frames past the time after which a dead monster is moved away, so an NPC
        // mistaken for one would have left its place.
        session.host.Step((int)(NetworkTransformReceive.ResetSeconds * 30) + 5);
        Assert.Equal(at, Npc.transform.position);
    }

    /// <summary>
    /// The own race is 2. The same race stays uncoloured in maps 1 and 2 but is red in map 3, so
    /// nation counts only in some maps. Race 0 in map 1 is an enemy even there.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(1, 0, true)]
    [InlineData(2, 2, false)]
    [InlineData(3, 2, true)]
    public void Another_player_is_red_in_a_peace_race_map_only_when_of_another_nation_and_elsewhere_always(int map, int race, bool red)
    {
        // The map changes before the player appears, so his label is coloured under the new map's
        // rule.
        Map(map);
        Reply("e", At(Record(43, race, 79, "Bo"), -2, 0, 2));
        var label = owner.GetNetworkTransform(43)!.playerhud!;
        Assert.Equal(red, label.txtname!.color == PlayerHUD.HostileColor);
        Assert.Equal(red, label.hpslider!.fillRect!.GetComponent<Image>()!.sprite == label.redfill);
        // The local player never.
        PlayerControl.instance!.playerhud!.UpdateData(owner.userdata);
        Assert.NotEqual(PlayerHUD.HostileColor, PlayerControl.instance.playerhud.txtname!.color);
    }

    [Fact]
    public void A_party_member_takes_the_party_colour_and_an_ally_outside_the_party_goes_back_to_white()
    {
        // An argument of 2 gives the party look and no argument gives that of an ally. One call
        // changes both the name's colour and the minimap icon, so the two stay in agreement.
        Held.UpdateMiniMapRender(2);
        Assert.Equal(owner.catalogue.chatcolors[PlayerHUD.PartyColorIndex], Held.playerhud!.txtname!.color);
        Assert.Same(owner.minimapmaticons[(int)MiniMapIconType.Party], Held.minimapiconrender!.material);
        Held.UpdateMiniMapRender();
        Assert.Equal(Color.white, Held.playerhud.txtname.color);
        Assert.Same(owner.minimapmaticons[(int)MiniMapIconType.Ally], Held.minimapiconrender.material);
    }

    [Theory]
    [InlineData(2, MiniMapIconType.Ally)]
    [InlineData(1, MiniMapIconType.EnemyAkhan)]
    [InlineData(0, MiniMapIconType.EnemyHuman)]
    public void Another_player_has_the_icon_of_an_ally_or_of_his_enemy_nation_on_the_minimap_layer(int race, MiniMapIconType icon)
    {
        Reply("e", At(Record(43, race, 79, "Bo"), -2, 0, 2));
        var icons = owner.GetNetworkTransform(43)!.minimapiconrender!;
        // Same compares references: the icon uses the shared material from the owner's table,
        // indexed by icon type, and not a copy of it.
        Assert.Same(owner.minimapmaticons[(int)icon], icons.material);
        Assert.Equal(MiniMapIcons.Layer, icons.gameObject.layer);
        Assert.Same(owner.minimapmaticons[(int)MiniMapIconType.Monster], Monster.minimapiconrender!.material);
    }

    /// <summary>
    /// The offset is 12 for each pair of letters plus 12, with the half rounded down: 0 letters
    /// give 12, 5 give (2 + 1) * 12 = 36 and 6 give (3 + 1) * 12 = 48.
    /// </summary>
    [Theory]
    [InlineData("", 1234, 12f)]
    [InlineData("Abcde", 1234, 36f)]
    [InlineData("Abcdef", 1234, 48f)]
    public void The_fame_icon_sits_by_half_the_nick_length_and_shows_only_with_fame(string nick, int fame, float x)
    {
        var label = Held.playerhud!;
        var record = Held.userdata;
        record.nick = nick;
        record.totalfame = fame;
        label.UpdateData(record);
        Assert.True(label.fameimage!.gameObject.activeSelf);
        Assert.Equal(x, label.fameimage.rectTransform.anchoredPosition.X);
        Assert.Equal(owner.GetFameRankIcon(fame, record.selectrace), label.fameimage.sprite!.name);
        // Fame of 0 hides the icon through the same UpdateData call that places it.
        record.totalfame = 0;
        label.UpdateData(record);
        Assert.False(label.fameimage.gameObject.activeSelf);
    }

    [Fact]
    public void A_nickname_with_markup_is_shown_as_the_plain_text_it_is()
    {
        Reply("e", At(Record(43, 2, 79, "<color=red>Bo</color>"), -2, 0, 2));
        var name = owner.GetNetworkTransform(43)!.playerhud!.txtname!;
        // The displayed text still contains the tags and the colour stays white, so a player
        // cannot style his name through his nickname.
        Assert.Equal("<color=red>Bo</color>", name.displayedText);
        Assert.Equal(Color.white, name.color);
    }

    /// <summary>
    /// The list in a hit result is the full set of buffs and not an addition: after 5, 7, 9 a list
    /// of only 9 removes 5 and 7.
    /// </summary>
    [Fact]
    public void A_hit_result_listing_fewer_buffs_drops_the_others_with_their_effects_and_an_empty_list_drops_all()
    {
        MonsterHit(140, 10, 5, 7, 9);
        // The effect objects are collected now, because the next hit drops their buffs from the
        // list and they could no longer be reached through it.
        var effects = Monster.npcbuffs.Select(b => b.buffobject!).ToList();
        Assert.Equal([5, 7, 9], Monster.npcbuffs.Select(b => b.buffid));
        Assert.All(effects, e => Assert.Same(Monster.transform, e.transform.parent));
        MonsterHit(130, 10, 9);
        Assert.Equal([9], Monster.npcbuffs.Select(b => b.buffid));
        // Destroyed objects are checked after a frame has run, while the buff list itself is
        // already correct without one.
        session.host.Step();
        Assert.False(effects[0].Exists() || effects[1].Exists());
        Assert.True(effects[2].Exists());
        MonsterHit(120, 10);
        Assert.Empty(Monster.npcbuffs);
    }

    [Fact]
    public void Monster_buffs_count_down_each_second_and_two_that_end_together_go_in_one_tick()
    {
        MonsterHit(140, 10, 5, 7, 9);
        (Monster.npcbuffs[0].bufftime, Monster.npcbuffs[1].bufftime, Monster.npcbuffs[2].bufftime) = (1, 1, 4);
        Monster.UpdateDataSec();
        Assert.Equal([(9, 3.0)], Monster.npcbuffs.Select(b => (b.buffid, b.bufftime)));
    }

    /// <summary>
    /// The kind is an index into both the template names and the colours of LabelTemplates, so
    /// those two tables have to keep the same order. A block passes a damage of 0 and shows a word
    /// instead of a number.
    /// </summary>
    [Theory]
    [InlineData(DatabaseManager.OwnDamageKind, false, false, "30")]
    [InlineData(DatabaseManager.DamageKind, false, false, "30")]
    [InlineData(DatabaseManager.DamageKind, true, false, "30")]
    [InlineData(DatabaseManager.DamageKind, false, true, "Block!")]
    [InlineData(DatabaseManager.HpHealKind, false, false, "30")]
    [InlineData(DatabaseManager.MpHealKind, false, false, "30")]
    public void A_number_of_each_kind_appears_over_its_target_rises_100_pixels_a_second_and_goes_after_a_second(int kind, bool crit, bool block, string text)
    {
        var target = Monster.transform;
        owner.SpawnDamageUI(target, block ? 0 : 30, kind, crit, block);
        var number = Assert.Single(Object.FindObjectsByType<DamageHUD>());
        Assert.Equal((LabelTemplates.Damages[kind], text), (number.gameObject.name, number.txtname!.text));
        Assert.Equal(LabelTemplates.DamageColors[kind], number.txtname.color);
        var start = number.ScreenPos;
        var low = Projected(target, DamageHUD.LowHeight);
        var high = Projected(target, DamageHUD.HighHeight);
        // A critical number starts exactly at the low height. The others may start anywhere
        // between the low and the high one, so only a range can be asserted.
        if (crit) Near(low, start);
        else Assert.InRange(start.Y, low.Y - 0.01f, high.Y + 0.01f);

        // The target moves away after the number has appeared. The number must keep its X, as it
        // stays where the hit happened and does not follow.
        target.position += new Vector3(5, 0, 0);
        session.host.Step(2);
        // Critical numbers and blocks pop: drawn larger for a moment.
        Assert.Equal(crit || block, number.txtname.fontSize > LabelTemplates.NumberSize);
        // With the two frames before, 15 frames have passed, which is half a second: the number is
        // 15 * 100 / 30 = 50 pixels higher and its size is back to normal.
        session.host.Step(13);
        Assert.Equal(start.X, number.ScreenPos.X);
        Assert.Equal(start.Y + 15 * DamageHUD.RisePerSecond / 30f, number.ScreenPos.Y, 1);
        Assert.Equal(LabelTemplates.NumberSize, number.txtname.fontSize);
        // 35 frames in total, past the 30 of its one-second life.
        session.host.Step(20);
        Assert.False(number.Exists());
    }

    [Fact]
    public void Another_player_rides_his_mech_is_drawn_in_it_with_the_label_higher_and_the_model_is_kept_for_the_same_mech()
    {
        Reply("mt", At(Record(Other, 2, 78, "Aria", mech: 3), 2, 0, 2));
        var mech = Held.mech!;
        Assert.True(mech.activeSelf);
        Assert.False(Held.playerbonecontrol!.gameObject.activeSelf);
        // Entering the mech hides the rider's body and switches the network animator to the
        // mech's, so animations received from now on play on the model that can be seen.
        Assert.Same(mech.GetComponent<Engine.Animation.Animator>(), Held.networkanimator!.animator);
        Assert.Equal(PlayerHUD.MechOffset, Held.playerhud!.extraoffset);
        // The label's renderer now belongs to the mech. The next frame must still show the name,
        // although the rider's own body is inactive.
        Assert.True(Held.playerhud.m_Renderer!.transform.IsChildOf(mech.transform));
        session.host.Step();
        Assert.True(Held.playerhud.txtname!.gameObject.activeSelf);

        Reply("mt", At(Record(Other, 2, 78, "Aria", mech: 0), 2, 0, 2));
        Assert.False(mech.activeSelf);
        Assert.True(Held.playerbonecontrol.gameObject.activeSelf);
        // Mech 0 means on foot: the player's own animator and the lower label offset come back,
        // while the mech object is only deactivated.
        Assert.Same(Held.GetComponent<Engine.Animation.Animator>(), Held.networkanimator.animator);
        Assert.Equal(PlayerHUD.FootOffset, Held.playerhud.extraoffset);

        Reply("mt", At(Record(Other, 2, 78, "Aria", mech: 3), 2, 0, 2));
        // Mounting the same mech again reuses the deactivated model. A different mech id replaces
        // it, and the old object is gone after the next frame.
        Assert.Same(mech, Held.mech);
        Reply("mt", At(Record(Other, 2, 78, "Aria", mech: 4), 2, 0, 2));
        session.host.Step();
        Assert.False(mech.Exists());
        Assert.NotSame(mech, Held.mech);
        Assert.True(Held.mech!.activeSelf);
    }

    [Fact]
    public void A_camouflaged_rider_vanishes_with_label_icon_effects_and_spirit_but_his_mech_stays()
    {
        Reply("mt", At(Record(Other, 2, 78, "Aria", mech: 3), 2, 0, 2));
        // The effect is made by hand and listed in the record's buffs, where HidePlayer has to
        // find it to switch it off.
        var effect = new UserBuff { buffid = 5, buffobject = new GameObject("effect", Held.transform) };
        Held.userdata.userbuffs.Add(effect);
        Held.HidePlayer();
        Assert.False(Held.playerhud!.gameObject.activeSelf || Held.minimapiconrender!.gameObject.activeSelf || effect.buffobject.activeSelf);
        Assert.False(Held.playerbonecontrol!.gameObject.activeSelf);
        Assert.True(Held.mech!.activeSelf);
        Held.UnHidePlayer();
        Assert.True(Held.playerhud.gameObject.activeSelf && Held.minimapiconrender.gameObject.activeSelf && effect.buffobject.activeSelf);
        // Still riding: the body stays in the mech.
        Assert.False(Held.playerbonecontrol.gameObject.activeSelf);
    }

    /// <summary>
    /// Labels are children of the HUD and not of the entity they name, so destroying an entity does
    /// not remove its label through the hierarchy; the label has to be removed explicitly. Both
    /// ways are covered: a player leaving by a reply and a monster object destroyed directly.
    /// </summary>
    [Fact]
    public void The_labels_go_with_their_entity()
    {
        var player = Held.playerhud!.gameObject;
        var monster = Monster.monsterhud!.gameObject;
        var rp = new SFSObject();
        rp.PutInt("i", Other);
        Reply("rp", rp);
        Object.Destroy(Monster.gameObject);
        session.host.Step();
        Assert.False(player.Exists() || monster.Exists());
    }

    [Fact]
    public void Three_buffs_then_one_destroy_two_icon_rows_and_reuse_the_first()
    {
        var display = BuffDisplay.instance!;
        owner.userdata.userbuffs.AddRange([new UserBuff { buffid = 5 }, new UserBuff { buffid = 7 }, new UserBuff { buffid = 9 }]);
        display.RefreshBuffContent();
        Assert.Equal(3, display.buffcontent!.childCount);
        var first = display.buffcontent.GetChild(0).gameObject;
        Assert.Equal("buff_5", first.GetComponent<BuffUI>()!.buffimage!.sprite!.name);
        // Removes buffs 5 and 7, so 9 moves to the front. The first row is kept and must take over
        // the icon of buff 9.
        owner.userdata.userbuffs.RemoveRange(0, 2);
        display.RefreshBuffContent();
        // No frame runs between the refresh and this count, so surplus rows have to leave the
        // container at once and not only when their destruction takes effect.
        Assert.Equal(1, display.buffcontent.childCount);
        Assert.Same(first, display.buffcontent.GetChild(0).gameObject);
        Assert.Equal("buff_9", first.GetComponent<BuffUI>()!.buffimage!.sprite!.name);
        // An id the catalogue lacks leaves the icon as it was.
        owner.userdata.userbuffs[0].buffid = 99999;
        display.RefreshBuffContent();
        Assert.Equal("buff_9", first.GetComponent<BuffUI>()!.buffimage!.sprite!.name);
    }

    /// <summary>
    /// Clicks the pixel where the camera shows a point one unit above the player's feet, so the
    /// player has to be in view and not covered.
    /// </summary>
    void TapOn(NetworkTransformReceive player)
    {
        var at = camera.WorldToScreenPoint(player.transform.position + new Vector3(0, 1, 0));
        session.host.Click(new Vector2(at.X, at.Y));
    }

    [Fact]
    public void A_tap_marks_a_player_and_shows_his_frame_a_second_tap_within_two_seconds_opens_the_menu()
    {
        var marker = hud.playermarkerui!;
        TapOn(Held);
        Assert.True(marker.gameObject.activeSelf);
        Assert.Same(Held, marker.targetreceive);
        // The frame is filled from the tapped player's own record, so his HP of 250 and MP of 80
        // appear without a request to the server.
        Assert.Equal(("Aria", 250f, 80f), (hud.targetname!.text, hud.targethpslider!.value, hud.targetmpslider!.value));
        Assert.True(hud.targethud!.activeSelf);
        session.host.Step();
        // The marker follows its target in its frame update, at the same height as a player's
        // label.
        Near(Projected(Held.transform, 2.5f), marker.ScreenPos);
        Assert.False(hud.clickplayerui!.activeSelf);
        TapOn(Held);
        Assert.True(hud.clickplayerui.activeSelf);
        // Escape closes the menu before it would start the logout.
        session.host.Tap(KeyCode.Escape);
        Assert.False(hud.clickplayerui.activeSelf);
        Assert.Equal(0, owner.logoutsec);
    }

    [Fact]
    public void A_tap_after_the_two_seconds_only_shows_the_marker_again_and_a_tap_on_nothing_does_nothing()
    {
        var marker = hud.playermarkerui!;
        TapOn(Held);
        // Two frames past the marker's lifetime. The marker being visible is what makes a tap the
        // second one, so the next tap starts over and opens no menu.
        session.host.Step((int)(PlayerMarkerUI.ShowSeconds * 30) + 2);
        Assert.False(marker.gameObject.activeSelf);
        TapOn(Held);
        Assert.True(marker.gameObject.activeSelf);
        Assert.False(hud.clickplayerui!.activeSelf);
        // A point in the corner of the screen, where no player stands.
        session.host.Click(new Vector2(5, 5));
        Assert.False(hud.clickplayerui.activeSelf);
        // The monster is no player: the tap passes it by.
        marker.gameObject.SetActive(false);
        var at = camera.WorldToScreenPoint(Monster.transform.position + new Vector3(0, 0.7f, 0));
        session.host.Click(new Vector2(at.X, at.Y));
        Assert.False(marker.gameObject.activeSelf);
    }

    /// <summary>
    /// The menu opens for both nations, and it is the invitation that is refused. An empty info in
    /// the table means that no message is expected, so session.Info must be null.
    /// </summary>
    [Theory]
    [InlineData(2, "")]
    [InlineData(0, CanvasGameplay.DifferentNation)]
    public void The_menu_whispers_or_invites_only_a_player_of_the_own_nation_and_hides_with_the_marker(int race, string info)
    {
        Reply("e", At(Record(43, race, 79, "Bo"), -2, 0, 2));
        var bo = owner.GetNetworkTransform(43)!;
        // The first tap marks the player and the second, with the marker still showing, opens the
        // menu.
        TapOn(bo);
        TapOn(bo);
        Assert.True(hud.clickplayerui!.activeSelf);
        hud.clickplayerui.transform.Find("InviteParty")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.False(hud.clickplayerui.activeSelf || hud.playermarkerui!.gameObject.activeSelf);
        // The invitation crosses the loopback connection, so the test waits for it. It is
        // addressed to the user id 79, not to the entity id 43.
        if (race == 2) session.Until("the invitation", () => session.server.Received.Any(r => r.Cmd == "ni" && r.Params.GetInt("t") == 79));
        else Assert.DoesNotContain(session.server.Received, r => r.Cmd == "ni");
        Assert.Equal(info == "" ? null : info, session.Info);
    }

    [Fact]
    public void The_job_icon_shows_the_own_job_in_its_colour()
    {
        // The expected icon and colour come from the owner's own lookup, so this checks that the
        // HUD shows its result and not which icon belongs to a job.
        var job = owner.FindJobIcon()!;
        Assert.Equal(job.icon, hud.playerjobicon!.sprite!.name);
        Assert.Equal(job.bgcolor, hud.playerjobframe!.color);
    }

    /// <summary>
    /// The nation is taken from the "rc" sent with the spirit: in the second row it is 0 although
    /// Aria's own record still says 2, and the label turns red. In map 3 the own nation is red as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(1, 0, true)]
    [InlineData(3, 2, true)]
    public void A_spirit_label_names_the_spirit_and_its_owner_and_is_red_unless_the_owner_is_an_ally(int map, int race, bool red)
    {
        Map(map);
        var psp = At(new SFSObject(), 2, 0, 4);
        // The spirit is filed under its owner's id, so GetNetworkPetTransform is asked for the
        // player and not for the spirit.
        psp.PutInt("i", Other);
        psp.PutInt("sn", 1);
        psp.PutInt("pid", 1);
        psp.PutUtfString("nk", "Aria");
        psp.PutInt("rc", race);
        psp.PutInt("h", 90);
        Reply("psp", psp);
        session.host.Step();
        var label = owner.GetNetworkPetTransform(Other)!.spirithud!;
        // Only the current HP of 90 is in the reply. The spirit's name and the maximum of 400 are
        // not, so the client has to supply them.
        Assert.Equal(("Healing Fairy", "Aria", 90f, 400f), (label.txtname!.text, label.txtplayername!.text, label.hpslider!.value, label.hpslider.maxValue));
        Assert.Equal(red, label.txtname.color == PlayerHUD.HostileColor && label.txtplayername.color == PlayerHUD.HostileColor);
        Assert.True(label.hpui!.activeSelf);
        Near(Projected(owner.GetNetworkPetTransform(Other)!.transform, SpiritHud.Height), label.ScreenPos);
    }

    [Fact]
    public void Another_players_bars_follow_his_record_every_frame_as_he_regenerates()
    {
        (Held.userdata.curhp, Held.userdata.curmp) = (120, 33);
        session.host.Step();
        Assert.Equal((120f, 33f), (Held.playerhud!.hpslider!.value, Held.playerhud.mpslider!.value));
    }
}
