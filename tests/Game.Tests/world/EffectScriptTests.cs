/*
 * Runs the effect scripts on a headless host and checks what they leave in the scene. Most effects
 * hang on a SkillEffect, whose start and end transforms name caster and target and whose
 * destroytime ends it; buffs sit under their carrier instead. Limb effects are counted by the name
 * "glow" below a body, marker rows by local X, and hits by letting a trigger volume fly past
 * characters. Object.Destroy is always followed by a step before its result is checked.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Hosting;
using Engine.Physics;
using Game.session.catalogue;
using Game.world.audio;
using Game.world.effects;
using Object = Engine.Object;

namespace Game.Tests.world;

/// <summary>The scripts on the skill and buff effects, on bodies and small objects, with a stepped clock.</summary>
[Collection(GameCollection.Name)]
public sealed class EffectScriptTests
{
    /// <summary>
    /// Each step is 0.1 s. Tests that wait for a lifetime step slightly past it: a life of 2 s is
    /// checked after 1 + 20 steps, or 2.1 s.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.Create(0.1f);
    readonly Template glow = Templates.Register("glow", () => new GameObject("glow"));

    static GameObject Body(string name, Vector3 at)
    {
        var body = Humanoid.Build(name);
        body.transform.position = at;
        return body;
    }

    /// <summary>
    /// The targets are handed over before any step, so a script added afterwards finds its caster
    /// on the mover at its first update.
    /// </summary>
    static SkillEffect Mover(GameObject go, Transform start, Transform end, float life = 5f)
    {
        var mover = (SkillEffect)go.AddComponent(new SkillEffect { destroytime = life, speed = 5f });
        mover.UpdateTarget(start, end);
        return mover;
    }

    // An iron-guard skill object as the effect templates make it: the tag, the mover, the script on its first child.
    Script_IronGuard IronGuard(GameObject caster, float life = 5f)
    {
        var root = new GameObject("ironguard") { tag = Script_Camoflage.IronGuardTag };
        Mover(root, caster.transform, caster.transform, life);
        return (Script_IronGuard)new GameObject("IronGuard", root.transform).AddComponent(new Script_IronGuard { PrefabIronGuardEffect = glow });
    }

    /// <summary>
    /// Counts inactive objects too, so an empty list means that the effects have left the body, not
    /// that they are merely switched off.
    /// </summary>
    static List<Transform> Glows(GameObject body) =>
        body.GetComponentsInChildren<Transform>(true).Where(t => t.gameObject.name == "glow" && t.gameObject.Exists()).ToList();

    [Fact]
    public void An_iron_guard_lays_one_effect_on_each_of_the_fourteen_limb_bones_of_its_caster_and_takes_them_with_it()
    {
        var caster = Body("Caster", new Vector3(3f, 0f, 1f));
        // Turning the caster gives the rotation check below its meaning: the effects must keep the
        // world's orientation, and copying the bone's would fail.
        caster.transform.rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        // An inactive bone counts as well.
        caster.transform.FindDeep("foot.R")!.gameObject.SetActive(false);
        var guard = IronGuard(caster, life: 2f);
        host.Step();

        // Both sides are sorted, as the order in which the bones are found does not matter.
        Assert.Equal(LimbEffect.BoneNames.Order(), guard.listcontent.Select(b => b.gameObject.name).Order());
        Assert.All(guard.listcontent, b => Assert.True(b.IsChildOf(caster.transform)));
        Assert.Equal(14, guard.listeffect.Count);
        for (var i = 0; i < 14; i++)
        {
            var effect = guard.listeffect[i].transform;
            Assert.Same(guard.listcontent[i], effect.parent);
            Assert.Equal(Vector3.Zero, effect.localPosition);
            // A dot product near 1 means that the two rotations are practically the same.
            Assert.True(Quaternion.Dot(Quaternion.Identity, effect.rotation) > 0.9999f);
            Assert.Equal(Vector3.One, effect.localScale);
        }

        host.Step(20);
        Assert.False(guard.Exists());
        Assert.Empty(Glows(caster));
    }

    [Fact]
    public void A_buff_iron_guard_lays_its_effects_on_the_character_it_sits_on_until_the_buff_goes()
    {
        var carrier = Body("Carrier", Vector3.Zero);
        var buff = new GameObject("fx_buff");
        // There is no SkillEffect here, so the script can know its character only from where the
        // buff sits in the hierarchy.
        buff.transform.SetParent(carrier.transform, false);
        buff.AddComponent(new BuffEffectIronGuard { PrefabIronGuardEffect = glow });
        host.Step();
        Assert.Equal(14, Glows(carrier).Count);

        Object.Destroy(buff);
        host.Step();
        Assert.Empty(Glows(carrier));
    }

    [Fact]
    public void A_charge_glows_on_the_casters_limbs_not_the_targets_each_glow_ending_with_the_skills_lifetime()
    {
        // The target stands 30 units away, so the charge cannot reach it within its life of 1 s.
        // The glows end by time, not by arrival.
        var (caster, target) = (Body("Caster", Vector3.Zero), Body("Target", new Vector3(0f, 0f, 30f)));
        var skill = new GameObject("charge");
        var mover = Mover(skill, caster.transform, target.transform, life: 1f);
        skill.AddComponent(new Script_Charge_new { SE = mover, PrefabChargeEffect = glow });
        host.Step();
        Assert.Equal(14, Glows(caster).Count);
        Assert.Empty(Glows(target));

        host.Step(10);
        Assert.Empty(Glows(caster));
    }

    [Fact]
    public void A_charge_that_goes_early_takes_its_glows_with_it()
    {
        var caster = Body("Caster", Vector3.Zero);
        var skill = new GameObject("charge");
        // With a life of 10 s and only two steps taken, expiry cannot explain the missing glows;
        // destroying the skill must remove them.
        skill.AddComponent(new Script_Charge_new { SE = Mover(skill, caster.transform, caster.transform, life: 10f), PrefabChargeEffect = glow });
        host.Step();
        Object.Destroy(skill);
        host.Step();
        Assert.Empty(Glows(caster));
    }

    [Fact]
    public void A_camouflage_takes_its_casters_iron_guard_off_for_its_duration_and_puts_it_back_after()
    {
        var (caster, other) = (Body("Caster", Vector3.Zero), Body("Other", new Vector3(5f, 0f, 0f)));
        // Both guards outlast the test, so only the camouflage can change the counts. The second
        // caster shows that it touches nobody else's guard.
        IronGuard(caster, life: 60f);
        IronGuard(other, life: 60f);
        host.Step();
        var camouflage = new GameObject("camouflage");
        Mover(camouflage, caster.transform, caster.transform, life: 3f);
        camouflage.AddComponent(new Script_Camoflage { PrefabCamoflage = camouflage });
        host.Step();
        Assert.Empty(Glows(caster));
        Assert.Equal(14, Glows(other).Count);

        // The camouflage lives 3 s and has had one step already, so this passes its end at 3.1 s.
        host.Step(30);
        Assert.False(camouflage.Exists());
        Assert.Equal(14, Glows(caster).Count);
        Assert.Equal(14, Glows(other).Count);
    }

    /// <summary>
    /// Makes a marker as a tagged buff under its owner. The script shifts the child in _targetMove,
    /// so the buff itself can stay where it is.
    /// </summary>
    Script_Charge Marker(GameObject owner)
    {
        var buff = new GameObject("fx_buff") { tag = Script_Charge.MarkerTag };
        buff.transform.SetParent(owner.transform, false);
        var move = new GameObject("Marker", buff.transform);
        return (Script_Charge)buff.AddComponent(new Script_Charge { _targetMove = move.transform });
    }

    static float[] Row(params Script_Charge[] markers) => markers.Select(m => m._targetMove!.localPosition.X).ToArray();

    [Fact]
    public void Markers_of_one_owner_stand_side_by_side_and_close_up_when_one_goes()
    {
        var (owner, other) = (new GameObject("Owner"), new GameObject("Other"));
        var single = Marker(other);
        var markers = new[] { Marker(owner), Marker(owner), Marker(owner) };
        host.Step();
        // The row is centred on the owner with 0.5 between neighbours, the first marker having the
        // highest X. Two markers give 0.25 and -0.25, and one gives 0. The other owner's marker is
        // not counted in.
        Assert.Equal([0.5f, 0f, -0.5f], Row(markers));
        Assert.Equal([0f], Row(single));
        Assert.Same(owner, markers[0].PrefabBuff);

        Object.Destroy(markers[1].gameObject);
        host.Step();
        Assert.Equal([0.25f, -0.25f], Row(markers[0], markers[2]));

        Object.Destroy(markers[0].gameObject);
        host.Step();
        Assert.Equal([0f], Row(markers[2]));
    }

    [Fact]
    public void A_fourth_marker_leaves_the_row_as_it_stands()
    {
        var owner = new GameObject("Owner");
        var markers = new[] { Marker(owner), Marker(owner), Marker(owner) };
        host.Step();
        var fourth = Marker(owner);
        // An X that no row would produce: if it is still 9 after the step, the fourth marker was
        // not placed, and the first three must not have moved either.
        fourth._targetMove!.localPosition = new Vector3(9f, 0f, 0f);
        host.Step();
        Assert.Equal([0.5f, 0f, -0.5f, 9f], Row([.. markers, fourth]));
    }

    /// <summary>
    /// Checks the condition before each step, so one that already holds costs no time. It fails
    /// after 200 steps, or 20 s, instead of looping forever.
    /// </summary>
    void StepUntil(Func<bool> condition)
    {
        for (var frames = 0; !condition(); frames++)
        {
            Assert.True(frames < 200, "never happened");
            host.Step();
        }
    }

    // A volume that flies from the caster to the end.
    GameObject Volume(Behaviour script, Transform caster, Transform end)
    {
        var fx = new GameObject("fx");
        Mover(fx, caster, end, life: 10f);
        fx.AddComponent(new SphereCollider { radius = 0.5f, isTrigger = true });
        // Characters have only a collider, so the volume brings the rigidbody that trigger
        // contacts need. Being kinematic, it is moved by the mover alone.
        fx.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        fx.AddComponent(script);
        return fx;
    }

    static GameObject Character(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        go.AddComponent(new SphereCollider { radius = 0.5f, isTrigger = true });
        return go;
    }

    /// <summary>
    /// The last row gives caster and target the same tag, so the projectile has to recognise its
    /// caster as an object; passing over a tag would miss the target.
    /// </summary>
    [Theory]
    [InlineData("Player", "Enemy")]
    [InlineData("Enemy", "Player")]
    [InlineData("Enemy", "Enemy")]
    public void A_projectile_flies_through_its_caster_and_other_volumes_and_ends_on_the_next_character_with_its_sound(string casterTag, string targetTag)
    {
        var caster = Character("Caster", casterTag, Vector3.Zero);
        Character("Camera view", "MainCamera", new Vector3(0f, 0f, 2f));
        var target = Character("Target", targetTag, new Vector3(0f, 0f, 6f));
        var body = new GameObject("Body");
        var impact = new GameObject("Impact");
        var source = impact.AddComponent<AudioSource>();
        var sfx = (Audio_Skill)impact.AddComponent(new Audio_Skill { audiosrc = source, audio1 = SoundSynth.Skill() });
        var fx = Volume(new Script_MagisShoot { deactiveObject = body, sfx = sfx }, caster.transform, target.transform);
        body.transform.SetParent(fx.transform, false);

        // The flight starts inside the caster's volume. Two steps are enough for a contact there
        // to show, and it must not end the projectile.
        host.Step(2);
        Assert.True(body.Exists());
        StepUntil(() => !body.Exists());
        // Both radii are 0.5, so contact begins at 6 - 1 = 5. A stop at the camera view, at 2,
        // would fall below the range.
        Assert.InRange(fx.transform.position.Z, 4.5f, 6f);
        Assert.Single(AudioSource.voices, v => v.source == source);
    }

    [Fact]
    public void A_hit_volume_strikes_each_character_once_not_its_caster_and_each_spark_lasts_a_second()
    {
        var made = 0;
        var spark = Templates.Register("spark", () =>
        {
            // Counts the sparks built in all, while Sparks() counts those still in the scene, so a
            // second strike shows even after its spark has gone.
            made++;
            return new GameObject("spark");
        });
        static int Sparks() => Object.FindObjectsByType<Transform>().Count(t => t.gameObject.name == "spark");
        var caster = Character("Caster", "Player", Vector3.Zero);
        var monster = Character("Monster", "Enemy", new Vector3(0f, 0f, 2f));
        Character("Ally", "Player", new Vector3(0f, 0f, 12f));
        var end = new GameObject("End").transform;
        // Beyond the ally at 12, so the volume passes both characters on its way.
        end.position = new Vector3(0f, 0f, 14f);
        var trigger = new AttackTrigger { prefabdmg = spark };
        Volume(trigger, caster.transform, end);

        StepUntil(() => made == 1);
        Assert.Equal(monster.transform.position, Object.FindObjectsByType<Transform>().Single(t => t.gameObject.name == "spark").position);
        // 11 steps are 1.1 s, just past a spark's second.
        host.Step(11);
        Assert.Equal(0, Sparks());

        StepUntil(() => made == 2);
        // Back over both and the caster: nobody is struck again.
        end.position = Vector3.Zero;
        // 6 s at speed 5 is ample for the way back to the origin and for a last spark to expire.
        host.Step(60);
        // Listed in the order struck, and without the caster, although the volume both started and
        // ended on it.
        Assert.Equal(["Monster", "Ally"], trigger.AttackedObj.Select(o => o.name));
        Assert.Equal(2, made);
        Assert.Equal(0, Sparks());
    }
}
