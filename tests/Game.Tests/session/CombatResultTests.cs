/*
 * Drives DatabaseManager with combat replies and checks what follows in the records, on the HUD,
 * in the chat list, in the sound voices and in the scene. The constructor builds a flat map and
 * dispatches the spawns, so a test starts with four entities held: the local player, two other
 * players and a monster. Reply is the usual way in; a few tests call SpawnDamageUI, SpawnUserBuff
 * or SpawnSkill directly. Small readers such as Numbers, Sparks and Lines then turn the scene into
 * values that can be compared. Timed effects are checked after stepping the host, counting 30
 * steps as one second.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.hud;
using Game.ui.labels;
using Game.world;
using Game.world.audio;
using Game.world.effects;
using Net.Entities.Data;
using Net.Util;
using Object = Engine.Object;

namespace Game.Tests.session;

/// <summary>The combat results and their visuals, fed wire-encoded replies, with the local player, another player and a monster held.</summary>
[Collection(GameCollection.Name)]
public sealed class CombatResultTests : IDisposable
{
    /// <summary>
    /// Ids of the two other players and the monster. The tests also use 999 and 777 for entities
    /// that are not held, so keep these constants clear of both.
    /// </summary>
    const int Other = 42, Third = 43, MonsterId = 5001;
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case gets its own session,
    /// owner and spawned entities.
    /// </summary>
    readonly Session session = new();
    readonly DatabaseManager owner;
    readonly int me;

    public CombatResultTests()
    {
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        WorldTemplates.RegisterAll();
        owner = session.InLobby();
        Object.Instantiate(Templates.Get(CanvasGameplayTemplate.Name)!);
        me = owner.sfs.MySelf!.Id;
        // The terrain is 200 by 200 and is shifted by -100 on both axes, which puts the origin in
        // its middle. Its height is 0, so entities spawned at y 0 stand on the ground.
        var flat = new TerrainData(5, new Vector2(200, 200));
        flat.SetHeights((_, _) => 0f);
        Terrain.CreateTerrainGameObject(flat).transform.position = new Vector3(-100, 0, -100);
        // The local player has to come first, because monster packets are dropped until it has
        // spawned. Other gets race 2 and Third race 0, a difference the camouflage test depends
        // on.
        Reply("sm", At(Record(me), 0, 0, 0));
        Reply("e", At(Record(Other, race: 2), 2, 0, 2));
        Reply("e", At(Record(Third, race: 0), -2, 0, 2));
        Reply("m", Monster(MonsterId, 1, 150, 3, 3));
        Game.Tests.ui.Chats.AddPanel();
        session.host.Step();
        // The log and the chat list are emptied last, so that the lines written while spawning do
        // not count in the tests that expect an exact set of lines or a single error.
        Log.level = LogLevel.Debug;
        Log.Clear();
        owner.listchats.Clear();
    }

    public void Dispose()
    {
        // The log level is static and would otherwise stay at Debug for the tests that run after
        // this one.
        Log.level = Log.DefaultLevel;
        session.Dispose();
    }

    /// <summary>
    /// Passing the data through ServerObjects.Wire gives the handler an object in its encoded form
    /// instead of the instance the test built.
    /// </summary>
    void Reply(string cmd, ISFSObject data) => owner.Dispatch(cmd, ServerObjects.Wire(data));

    static SFSObject Record(int id, int race = 2, int hp = 250) => ServerObjects.Remote(id, race, hp);

    static SFSObject At(SFSObject o, float x, float y, float z) => ServerObjects.At(o, x, y, z);

    static SFSObject Monster(int id, int catalogueid, int hp, float x, float z) => ServerObjects.EntityPacket(id, catalogueid, hp, x, z);

    /// <summary>
    /// Builds a reply from key and value pairs, choosing the Put method by the runtime type of each
    /// value. Only int, bool, SFSObject and SFSObject[] have a case; a value of another type is
    /// left out without an error, which is why a double such as "tm" is put in by hand after the
    /// call.
    /// </summary>
    static SFSObject Obj(params (string key, object value)[] entries)
    {
        var o = new SFSObject();
        foreach (var (key, value) in entries)
            switch (value)
            {
                case int i: o.PutInt(key, i); break;
                case bool b: o.PutBool(key, b); break;
                case SFSObject inner: o.PutSFSObject(key, inner); break;
                case SFSObject[] list:
                    var array = SFSArray.NewInstance();
                    foreach (var element in list) array.AddSFSObject(element);
                    o.PutSFSArray(key, array);
                    break;
            }
        return o;
    }

    /// <summary>
    /// Looks the player up again on each call, so a test sees the current registry entry. The
    /// result is null for an id that is not held, despite the null-forgiving mark.
    /// </summary>
    NetworkTransformReceive Held(int id) => owner.GetNetworkTransform(id)!;
    NetworkTransformReceive HeldMonster => owner.GetNetworkTransformNonPlayer(MonsterId)!;
    // The floating numbers on the HUD, by kind and text.
    static List<string> Numbers() => Object.FindObjectsByType<DamageHUD>()
        .Select(n => $"damage hud {Array.IndexOf(LabelTemplates.Damages, n.gameObject.name)} {n.txtname!.text}").ToList();
    /// <summary>
    /// Counts renderers by the name of their material. The tests read 0 as the spark of a hit on
    /// others, 1 as the critical spark and 2 as the spark of a hit on the local player.
    /// </summary>
    static int Sparks(int kind) => Object.FindObjectsByType<MeshRenderer>().Count(r => r.material.name == "fx_hit_" + kind);
    static bool SkillShown(string name) => Object.FindObjectsByType<SkillEffect>().Any(e => e.gameObject.name.StartsWith(name));
    List<string> Lines() => Game.Tests.ui.Chats.Lines(owner, ChatType.RedSystem, ChatType.GreenSystem);

    /// <summary>
    /// Builds one entry of a hit list: a full player record with the new HP, plus the optional
    /// keys. A damage of -1 leaves "d" out, while 0 still writes it. The flags are written only
    /// when true, so a plain hit carries neither key.
    /// </summary>
    static SFSObject Hit(int id, int hp, int damage = -1, bool crit = false, bool block = false, int race = 2)
    {
        var o = Record(id, race, hp);
        if (damage >= 0) o.PutInt("d", damage);
        if (crit) o.PutBool("cr", true);
        if (block) o.PutBool("bl", true);
        return o;
    }

    /// <summary>
    /// Each name must match a case label in the test below exactly, since the switch there has no
    /// default branch.
    /// </summary>
    public static TheoryData<string> Results => new() { "own heal", "other MP heal only", "HP correction", "own death", "monster kills me", "buff start and end", "kill by a skill", "animations" };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_result_changes_the_records_and_shows_its_numbers(string name)
    {
        switch (name)
        {
            case "own heal":
                // "h" and "mp" are the new totals, and "hph" and "mph" the amounts to show: HP
                // goes to 300 while the label reads 50. HP gains use label kind 2 and MP gains
                // kind 3, and neither makes sparks.
                Reply("uh", Obj(("i", me), ("hph", 50), ("mph", 10), ("h", 300), ("mp", 90)));
                Assert.Equal((300, 90), (owner.userdata.curhp, owner.userdata.curmp));
                Assert.Equal(2, Numbers().Count(n => n.StartsWith("damage hud 2 50") || n.StartsWith("damage hud 3 10")));
                Assert.Equal(0, Sparks(0) + Sparks(2));
                break;
            case "other MP heal only":
                // The upper-case command carries a list of healed players. The zero in "hph" must
                // not produce a label of its own, so a single number, the 25 MP, is expected.
                Reply("UH", Obj(("UH", new[] { Obj(("i", Other), ("hph", 0), ("mph", 25), ("h", 120), ("mp", 60)) })));
                Assert.Equal((120, 60), (Held(Other).userdata.curhp, Held(Other).userdata.curmp));
                Assert.Equal(["damage hud 3 25"], Numbers());
                break;
            case "HP correction":
                // The same command corrects either record, chosen by id: 42 goes to the held
                // player and the local id to owner.userdata. Two different values show that
                // neither write lands in the wrong record.
                Reply("h", Obj(("i", Other), ("h", 17)));
                Reply("h", Obj(("i", me), ("h", 18)));
                Assert.Equal((17, 18), (Held(Other).userdata.curhp, owner.userdata.curhp));
                break;
            case "own death":
                // The hit list "E" holds the victim and the outer "i" names the attacker. HP 0 on
                // the local player's own entry is what brings the chat line about the killer.
                Reply("al", Obj(("E", new[] { Hit(me, 0, 40) }), ("i", Other)));
                Assert.Equal(0, owner.userdata.curhp);
                Assert.Contains(Numbers(), n => n.StartsWith("damage hud 0 40"));
                Assert.Equal(1, Sparks(DatabaseManager.SparkOwn));
                Assert.Equal(["Aria has killed you"], Lines());
                break;
            case "monster kills me":
                // Cleared first, so that a true afterwards can only come from the reply.
                HeldMonster.stopdistance = false;
                Reply("ma", Obj(("i", MonsterId), ("t", me), ("h", 0), ("d", 30)));
                Assert.Equal(0, owner.userdata.curhp);
                Assert.Equal(["Forest Wolf has killed you"], Lines());
                // The attacking monster stops where it stands.
                Assert.True(HeldMonster.stopdistance);
                break;
            case "buff start and end":
                var start = Hit(Other, 200);
                // Obj makes objects and not bare arrays, so the buff list is wrapped under a
                // throwaway key and taken out again.
                start.PutSFSArray("cb", Obj(("x", new[] { ServerObjects.Buff(5) })).GetSFSArray("x"));
                Reply("eu", start);
                var buff = Assert.Single(Held(Other).userdata.userbuffs);
                Assert.Same(Held(Other).transform, buff.buffobject!.transform.parent);
                var end = Hit(Other, 200);
                // An empty "cb" list means that no buff is left, which ends the running one. The
                // step that follows gives the effect object a frame to be destroyed before its
                // existence is checked.
                end.PutSFSArray("cb", SFSArray.NewInstance());
                Reply("eu", end);
                session.host.Step();
                Assert.Empty(Held(Other).userdata.userbuffs);
                Assert.False(buff.buffobject.Exists());
                break;
            case "animations":
                var animator = Held(Other).networkanimator!.animator!;
                Reply("A", Obj(("i", Other), ("a", true)));
                Reply("K", Obj(("i", Other), ("K", 13), ("c", true)));
                // Nobody holds id 999, so this false must be ignored. If it reached the wrong
                // animator, the attack flag set two replies earlier would no longer be true.
                Reply("A", Obj(("i", 999), ("a", false)));
                Assert.True(animator.GetBool(AnimatorManager.atkid));
                Assert.Equal(13, animator.GetInteger(AnimatorManager.skillid));
                Assert.True(Held(Other).networkanimator!.casttime > 0);
                break;
            case "kill by a skill":
                // "mp" is the caster's remaining MP, "T" the monster aimed at and "md" the list of
                // monster results. A critical hit on a monster makes the ordinary spark and the
                // critical one together, hence the pair (1, 1) below.
                Reply("k", Obj(("i", me), ("k", 101), ("mp", 55), ("T", MonsterId),
                    ("md", new[] { Obj(("i", MonsterId), ("h", 0), ("d", 120), ("cr", true)) })));
                Assert.Equal(55, owner.userdata.curmp);
                Assert.Equal(0, HeldMonster.npchp);
                Assert.Contains(Numbers(), n => n == "damage hud 1 120");
                Assert.Equal((1, 1), (Sparks(DatabaseManager.SparkOther), Sparks(DatabaseManager.SparkCritical)));
                Assert.True(SkillShown("fx_skill_1"));
                break;
        }
    }

    [Fact]
    public void A_dead_monster_lies_where_it_fell_then_is_parked_at_the_origin_until_a_packet_brings_it_back()
    {
        var fell = HeldMonster.transform.position;
        Reply("ml", Obj(("md", new[] { Obj(("i", MonsterId), ("h", 0), ("d", 30)) })));
        // Stops three frames short of the deadline, and the next step goes three frames past it.
        // With a ResetSeconds of 3, that is frame 87 and then frame 93.
        session.host.Step((int)(NetworkTransformReceive.ResetSeconds * 30) - 3);
        Assert.Equal(fell, HeldMonster.transform.position);
        session.host.Step(6);
        // The target is cleared along with the position; a target left at the old spot would pull
        // the parked monster back there.
        Assert.Equal((Vector3.Zero, Vector3.Zero), (HeldMonster.transform.position, HeldMonster.targetposition));
        Reply("m", Monster(MonsterId, 1, 200, 3, 3));
        // The monster eases towards the packet's position and does not jump to it, so it gets 30
        // frames and a tolerance of half a unit.
        session.host.Step(30);
        Assert.True(Vector3.Distance(HeldMonster.transform.position, new Vector3(3, 0, 3)) < 0.5f, $"at {HeldMonster.transform.position}");
    }

    [Fact]
    public void A_monster_brought_back_within_the_three_seconds_is_not_parked()
    {
        Reply("ml", Obj(("md", new[] { Obj(("i", MonsterId), ("h", 0), ("d", 30)) })));
        session.host.Step(30);
        Reply("m", Monster(MonsterId, 1, 200, 3, 3));
        // Runs past the moment at which the first death would have parked the monster, counted
        // from the packet that revived it, so a reset still pending from that death would show up
        // here.
        session.host.Step((int)(NetworkTransformReceive.ResetSeconds * 30) + 3);
        Assert.NotEqual(Vector3.Zero, HeldMonster.transform.position);
    }

    [Fact]
    public void A_malformed_reply_logs_one_line_and_the_next_reply_is_handled()
    {
        // The keys "hph", "mph" and "h" are missing, so the handler throws. Dispatch must turn
        // that into one logged error that names the command, and must stay usable for the next
        // reply.
        Reply("uh", Obj(("i", me), ("mp", 3)));
        Assert.Single(Log.Entries, e => e.level == LogLevel.Error);
        Assert.Contains("handler of \"uh\"", Log.Entries.Single(e => e.level == LogLevel.Error).message);
        Reply("h", Obj(("i", me), ("h", 9)));
        Assert.Equal(9, owner.userdata.curhp);
    }

    [Theory]
    [InlineData(0, 30, false, false, "damage hud 0 30", 1, 0, 0)]
    [InlineData(1, 120, true, false, "damage hud 1 120", 0, 1, 1)]
    [InlineData(2, 50, false, false, "damage hud 2 50", 0, 0, 0)]
    [InlineData(3, 25, false, false, "damage hud 3 25", 0, 0, 0)]
    [InlineData(1, 0, false, true, "damage hud 1 Block!", 0, 0, 0)]
    public void Each_kind_of_number_reaches_the_damage_label_with_its_sparks_and_sound(int kind, int amount, bool crit, bool block, string shown,
        int ownSparks, int otherSparks, int critSparks)
    {
        owner.SpawnDamageUI(HeldMonster.transform, amount, kind, crit, block);
        Assert.Equal(shown, Assert.Single(Numbers()));
        Assert.Equal((ownSparks, otherSparks, critSparks), (Sparks(2), Sparks(0), Sparks(1)));
        var sounds = SoundManager.instance!;
        // The voice list is shared by the whole scene, so it is narrowed to sounds played from the
        // monster the number was spawned on.
        var played = AudioSource.voices.Where(v => v.source.gameObject == HeldMonster.gameObject).Select(v => v.clip).ToList();
        // Both sides are conditions. In the rows for 30 and 120 damage exactly one voice with an
        // attack clip must play; in the heal and block rows the right side has to be false.
        Assert.Equal(kind < 2 && amount > 0 && !block, played.Count == 1 && sounds.sfxattacked.Contains(played[0]));
        Assert.Equal(block, played.Count == 1 && played[0] == sounds.sfxblock);
        session.host.Step((int)(DatabaseManager.SparkSeconds * 30) + 2);
        Assert.Equal(0, Sparks(0) + Sparks(1) + Sparks(2));
    }

    [Fact]
    public void An_unblocked_hit_of_nothing_shows_nothing()
    {
        // Compare the row above with amount 0 and block set, which does show a label: a zero is
        // suppressed only when the hit was not blocked.
        owner.SpawnDamageUI(HeldMonster.transform, 0, DatabaseManager.DamageKind, false, false);
        Assert.Empty(Numbers());
    }

    [Fact]
    public void A_buff_effect_sits_on_its_carrier_and_without_one_nothing_is_made()
    {
        var own = new UserBuff { buffid = 5 };
        owner.SpawnUserBuff(me, own);
        Assert.Same(owner.player!.transform, own.buffobject!.transform.parent);
        var other = new UserBuff { buffid = 5 };
        owner.SpawnUserBuff(Other, other);
        Assert.Same(Held(Other).transform, other.buffobject!.transform.parent);

        // Inactive particle systems are counted as well, so an effect that was created and then
        // merely hidden for the unknown id 999 would also change the number.
        var before = Object.FindObjectsByType<Engine.Rendering.ParticleSystem>(true).Count;
        var nobody = new UserBuff { buffid = 5 };
        owner.SpawnUserBuff(999, nobody);
        Assert.Null(nobody.buffobject);
        Assert.Equal(before, Object.FindObjectsByType<Engine.Rendering.ParticleSystem>(true).Count);
    }

    [Fact]
    public void A_player_that_comes_with_a_buff_shows_its_effect()
    {
        // Player 44 is new here, so the buff arrives in the same record that creates the player,
        // and its effect needs the transform built by that very reply.
        var record = At(Record(44), 4, 0, 4);
        record.PutSFSArray("cb", Obj(("x", new[] { ServerObjects.Buff(5) })).GetSFSArray("x"));
        Reply("e", record);
        Assert.Same(Held(44).transform, Held(44).userdata.userbuffs.Single().buffobject!.transform.parent);
    }

    [Theory]
    [InlineData(1, Third, false)]
    [InlineData(3, Third, true)]
    [InlineData(1, Other, true)]
    public void Camouflage_leaves_allies_in_peace_maps_see_through_and_hides_the_rest(int map, int who, bool hidden)
    {
        var mapdata = Obj(("mi", map));
        // The map id decides the peace rules: map 1 is peaceful and map 3 is not. Third, of race
        // 0, counts as an ally once the local race is Human, so it stays visible on map 1 but not
        // on map 3. Other, of race 2, is hidden even on map 1.
        mapdata.PutDouble("tm", 0);
        Reply("dm", mapdata);
        owner.userdata.selectrace = Races.Human;
        owner.SpawnUserBuff(who, new UserBuff { buffid = UserData.CamouflageBuff });
        Assert.True(Held(who).playerbonecontrol!.GetComponentsInChildren<MeshRenderer>().All(r => r.material.shader == ShaderKind.Transparent));
        Assert.Equal(hidden, !Held(who).playerbonecontrol!.gameObject.activeSelf);
    }

    [Fact]
    public void The_MP_of_a_skill_cast_between_two_other_players_is_the_casters()
    {
        // A value that differs from the reply's 12, so that MP written to the target instead of
        // the caster would be noticed.
        Held(Third).userdata.curmp = 80;
        Reply("k", Obj(("i", Other), ("k", 101), ("mp", 12), ("t", Third)));
        Assert.Equal((12, 80), (Held(Other).userdata.curmp, Held(Third).userdata.curmp));
        Assert.True(SkillShown("fx_skill_1"));
    }

    [Fact]
    public void A_skill_at_a_monster_not_held_shows_no_effect_but_its_results_apply()
    {
        // Monster 777 is not held, so the effect has no end point and is skipped, yet the hit list
        // in the same reply must still bring Other down to 90 HP.
        Reply("k", Obj(("i", me), ("k", 101), ("mp", 40), ("T", 777), ("E", new[] { Hit(Other, 90, 20) })));
        Assert.Empty(Object.FindObjectsByType<SkillEffect>());
        Assert.Equal(90, Held(Other).userdata.curhp);
        Assert.Empty(Lines());
    }

    [Fact]
    public void A_skill_level_shown_offline_is_found_through_its_skill_and_its_buffs_restart()
    {
        // Picks a level whose own id differs from its skill's id and whose skill gives a buff.
        // With equal ids, a lookup that mistook the level id for a skill id would go unnoticed.
        var level = owner.dataskillslevel.dbskillslevel.First(l => owner.GetSkillById(l.skillid) is { buffid: > 0 } s && l.skilllvid != s.skillid);
        var skill = owner.GetSkillById(level.skillid)!;
        owner.SpawnSkill(level.skilllvid);
        // Runs the buff almost out before the second cast, which must refill the existing entry
        // and not add another one beside it.
        owner.userdata.userbuffs[0].bufftime = 1;
        owner.SpawnSkill(level.skilllvid);
        Assert.True(Log.Contains("spawn skill " + skill.skillid));
        var buff = Assert.Single(owner.userdata.userbuffs, b => b.buffid == skill.buffid);
        Assert.Equal(buff.maxbufftime, buff.bufftime);
        Assert.Same(owner.player!.transform, buff.buffobject!.transform.parent);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(77, 2)]
    public void A_destroyed_mech_empties_only_the_slots_of_its_item(int serialno, int emptied)
    {
        // Every slot starts with a non-zero slotid, so a zero afterwards marks an emptied slot.
        // Only slots 5 and 9 carry serial 77; the others have serial 0, so the row with serial 0
        // shows that such a reply does not sweep the whole bar.
        foreach (var slot in owner.charskillslots) (slot.slottype, slot.slotid, slot.serialno) = (SlotType.skill, 3, 0);
        (owner.charskillslots[5].slottype, owner.charskillslots[5].slotid, owner.charskillslots[5].serialno) = (SlotType.item, 9, 77);
        (owner.charskillslots[9].slottype, owner.charskillslots[9].slotid, owner.charskillslots[9].serialno) = (SlotType.item, 9, 77);
        var hit = Hit(me, 100, 10);
        hit.PutBool("DM", true);
        hit.PutInt("sn", serialno);
        Reply("eu", hit);
        Assert.Equal(emptied, owner.charskillslots.Count(s => s.slotid == 0));
    }

    [Fact]
    public void The_end_of_the_own_mana_shield_restarts_its_skill_on_the_bar()
    {
        var bar = Object.Instantiate(Game.ui.skills.SkillBarTemplate.Register()).GetComponent<Game.ui.skills.SkillController>()!;
        (owner.charskillslots[1].slottype, owner.charskillslots[1].slotid) = (SlotType.skill, UserData.ManaShieldSkill);
        owner.userskills.Add(new UserSkill { skillid = UserData.ManaShieldSkill, level = 1, maxcooldown = 8 });
        bar.SetupSkillSlot();
        bar.SlotSkillChange();
        bar.CurrentSlots[1].maxcooldown = 8;
        var start = Hit(me, 100);
        start.PutSFSArray("cb", Obj(("x", new[] { ServerObjects.Buff(40) })).GetSFSArray("x"));
        Reply("eu", start);
        Assert.NotNull(owner.userdata.userbuffs.Single().buffobject);
        var end = Hit(me, 100);
        end.PutSFSArray("cb", SFSArray.NewInstance());
        Reply("eu", end);
        // Nothing in the test casts the skill, so a running cooldown can only come from the buff's
        // end.
        Assert.True(bar.CurrentSlots[1].cooldown > 0);
    }

    [Fact]
    public void An_iron_will_cast_by_the_local_player_glows_on_his_fourteen_limb_bones()
    {
        Reply("k", Obj(("i", me), ("k", 401), ("mp", 40), ("t", me)));
        // The glow objects are looked for two frames after the reply.
        session.host.Step(2);
        var guard = Object.FindObjectsByType<Script_IronGuard>().Single();
        Assert.Same(owner.player!.transform, guard._target);
        Assert.Equal(14, guard.listeffect.Count);
        Assert.All(guard.listeffect, e => Assert.True(e.transform.IsChildOf(owner.player.transform)));
    }

    [Fact]
    public void Another_players_fireball_flies_past_its_caster_and_ends_at_the_monster_with_its_impact()
    {
        Reply("k", Obj(("i", Third), ("k", 1901), ("mp", 40), ("T", MonsterId)));
        var shot = Object.FindObjectsByType<Script_MagisShoot>().Single();
        // Drawn where it starts from the frame it is made in.
        Assert.Equal(Held(Third).transform.position, shot.transform.position);
        // Taken before the flight, while the shot is still whole, so that the voice can be matched
        // once the shot has ended.
        var impact = shot.sfx!.audiosrc;
        for (var frames = 0; shot.deactiveObject.Exists(); frames++)
        {
            // Bounds the loop, so a shot that never arrives fails the test instead of hanging it.
            Assert.True(frames < 100, "never ended");
            session.host.Step();
        }
        // The caster at (-2, 0, 2) and the monster at (3, 0, 3) are about 5.1 apart, so a shot
        // that stayed at its start could not pass.
        Assert.True(Vector3.Distance(shot.transform.position, HeldMonster.transform.position) < 1.2f);
        Assert.Single(AudioSource.voices, v => v.source == impact);
    }
}
