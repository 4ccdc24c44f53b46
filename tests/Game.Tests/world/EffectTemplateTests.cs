/*
 * Checks that the prefab names in the catalogue's skill and buff rows lead to effect objects with
 * the right scripts, lifetimes and behaviour. xUnit makes a new instance for each case, so the
 * field initialisers create the host and load the catalogue before the constructor registers the
 * effect templates from it. A test then goes from an id to its row, from the row to a template
 * name, and from the template to an instance. Where time matters, it steps the host.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Game.session.catalogue;
using Game.world.effects;
using Object = Engine.Object;

namespace Game.Tests.world;

/// <summary>The skill and buff effects of the catalogue carry their scripts.</summary>
[Collection(GameCollection.Name)]
public sealed class EffectTemplateTests
{
    /// <summary>
    /// A frame lasts 0.1 seconds, and the step counts in the bolt test rest on this: 10 steps are
    /// one second.
    /// </summary>
    readonly HeadlessHost host = HeadlessHost.Create(0.1f);
    readonly Catalogue catalogue = Catalogue.Load(Catalogue.DefaultFolder);

    public EffectTemplateTests() => EffectTemplates.Register(catalogue);

    GameObject Effect(string name) => Object.Instantiate(Templates.Get(name)!);

    GameObject SkillEffectOf(int skillid) => Effect(catalogue.GetSkillById(skillid)!.prefabskill);

    [Theory]
    [InlineData(EffectTemplates.IronWillSkill, typeof(Script_IronGuard))]
    [InlineData(EffectTemplates.CamouflageSkill, typeof(Script_Camoflage))]
    [InlineData(EffectTemplates.ChargeSkill, typeof(Script_Charge_new))]
    [InlineData(EffectTemplates.LightningSkill, typeof(Script_Arcane))]
    [InlineData(EffectTemplates.PowerShotSkill, typeof(Script_MagisShoot))]
    [InlineData(EffectTemplates.FireballSkill, typeof(Script_MagisShoot))]
    [InlineData(EffectTemplates.GroundSlamSkill, typeof(AttackTrigger))]
    [InlineData(EffectTemplates.FrostNovaSkill, typeof(AttackTrigger))]
    [InlineData(EffectTemplates.CleaveSkill, typeof(AttackTrigger))]
    [InlineData(EffectTemplates.WhirlwindSkill, typeof(AttackTrigger))]
    [InlineData(EffectTemplates.SprintSkill, typeof(Script_Speed))]
    [InlineData(EffectTemplates.WarCrySkill, typeof(Script_Taunt))]
    public void A_skills_effect_carries_its_script_and_its_mover(int skillid, Type script)
    {
        var effect = SkillEffectOf(skillid);
        Assert.NotNull(effect.GetComponent<SkillEffect>());
        // The exact type is compared, so a subclass would not count. Inactive children are
        // searched too, and a second copy of the script fails the test just as a missing one does.
        Assert.Single(effect.GetComponentsInChildren<Behaviour>(true), b => b.GetType() == script);
    }

    /// <summary>
    /// The first two rows expect a time of their own, while skill 1 expects the shared
    /// SkillSeconds.
    /// </summary>
    [Theory]
    [InlineData(EffectTemplates.IronWillSkill, 8f)]
    [InlineData(EffectTemplates.CamouflageSkill, 20f)]
    [InlineData(1, EffectTemplates.SkillSeconds)]
    public void A_lasting_skill_effect_lives_as_long_as_its_buff(int skillid, float seconds) =>
        Assert.Equal(seconds, SkillEffectOf(skillid).GetComponent<SkillEffect>()!.destroytime);

    [Fact]
    public void The_iron_guard_is_tagged_and_carries_its_script_on_its_first_child()
    {
        var effect = SkillEffectOf(EffectTemplates.IronWillSkill);
        Assert.Equal(Script_Camoflage.IronGuardTag, effect.tag);
        Assert.NotNull(effect.transform.GetChild(0).GetComponent<Script_IronGuard>()!.PrefabIronGuardEffect);
    }

    [Fact]
    public void Every_buffs_effect_is_a_marker_and_the_guardians_wall_guards_the_limbs()
    {
        foreach (var buff in catalogue.databuffs.dbbuffs)
        {
            var effect = Effect(buff.buffprefab);
            Assert.Equal(Script_Charge.MarkerTag, effect.tag);
            Assert.NotNull(effect.GetComponent<Script_Charge>()!._targetMove);
            // Compares two yes-or-no answers, so it tests both directions: the guardian's wall
            // must have the component with its prefab set, and any other buff must not. A missing
            // component makes the pattern false instead of throwing.
            Assert.Equal(buff.buffid == EffectTemplates.GuardiansWallBuff, effect.GetComponent<BuffEffectIronGuard>() is { PrefabIronGuardEffect: not null });
        }
    }

    [Fact]
    public void The_guardians_wall_glows_on_the_limbs_of_its_carrier_under_its_marker()
    {
        var carrier = Humanoid.Build("Carrier");
        var buff = Effect(catalogue.GetBuffById(EffectTemplates.GuardiansWallBuff)!.buffprefab);
        // Parented before the first frame, so the effect's scripts already have the carrier above
        // them when they run.
        buff.transform.SetParent(carrier.transform, false);
        host.Step();
        Assert.Equal(14, buff.GetComponent<BuffEffectIronGuard>()!.listeffect.Count);
        Assert.Equal(Vector3.Zero, buff.GetComponent<Script_Charge>()!._targetMove!.localPosition);
    }

    [Fact]
    public void The_bolt_sends_its_stream_down_to_the_target_then_shows_the_stream_in_place_of_its_charge()
    {
        var target = new GameObject("Target");
        target.transform.position = new Vector3(4f, 0f, 4f);
        var effect = SkillEffectOf(EffectTemplates.LightningSkill);
        effect.GetComponent<SkillEffect>()!.UpdateTarget(target.transform, target.transform);
        var arcane = effect.GetComponent<Script_Arcane>()!;
        // A function, not a list, so each call searches the scene again. It leaves out the effect
        // itself and the stream object that the script holds, so that just the streams sent out
        // are counted.
        var streams = () => Object.FindObjectsByType<SkillEffect>().Where(e => e.gameObject != effect && e.gameObject != arcane.PrefabBloodStream).ToList();
        host.Step(2);
        Assert.Empty(streams());
        Assert.False(arcane.PrefabBloodStream!.activeSelf);

        // Frames 3 and 4: nothing had been sent at 0.2 seconds, and by 0.4 seconds one stream is
        // on its way while the charge still shows.
        host.Step(2);
        var sent = Assert.Single(streams());
        Assert.Same(arcane.startpos, sent.startpos);
        Assert.Same(arcane.endpos, sent.endpos);
        Assert.True(arcane.PrefabArcane!.activeSelf);

        // By 0.7 seconds the sent stream has reached the end point, and the held stream replaces
        // the charge.
        host.Step(3);
        Assert.False(arcane.PrefabArcane.activeSelf);
        Assert.True(arcane.PrefabBloodStream.activeSelf);
        Assert.Equal(arcane.endpos!.position, sent.transform.position);
        Assert.Equal(new Vector3(4f, 0f, 4f), arcane.endpos.position);

        // At 1.7 seconds both the effect and the stream it sent must be gone, so neither may
        // outlive the cast.
        host.Step(10);
        Assert.False(effect.Exists());
        Assert.Empty(streams());
    }
}
