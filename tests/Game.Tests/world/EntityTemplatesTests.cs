/*
 * Checks the bodies that EntityTemplates registers, by instantiating templates under the model
 * names used in the catalogue. One test walks through the monster, NPC and pet rows, and the other
 * looks at the named parts of two bodies.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Game.world;
using Game.session.catalogue;

namespace Game.Tests.world;

[Collection(GameCollection.Name)]
public class EntityTemplatesTests
{
    [Fact]
    public void Every_monster_npc_and_spirit_row_has_a_model_that_receives_and_animates()
    {
        HeadlessHost.Create();
        var catalogue = Catalogue.Load(Catalogue.DefaultFolder);
        EntityTemplates.RegisterAll();
        // Brings the three tables into one shape, with a flag that tells pets from the rest.
        var rows = catalogue.datamonsters.dbmonsters.Select(m => (m.model, pet: false))
            .Concat(catalogue.datanpcs.dbnpcs.Select(n => (n.model, pet: false)))
            .Concat(catalogue.datapets.dbpets.Select(p => (model: p.prefabpet, pet: true)));
        foreach (var (model, pet) in rows)
        {
            var built = Engine.Object.Instantiate(Templates.Get(model) ?? throw new Xunit.Sdk.XunitException("no template " + model));
            var receive = built.GetComponent<NetworkTransformReceive>();
            Assert.True(receive is not null, model);
            // Exactly one of the two flags may be set: (true, false) for monsters and NPCs,
            // (false, true) for pets.
            Assert.Equal((!pet, pet), (receive!.isnpc, receive.ispet));
            Assert.Single(built.GetComponentsInChildren<Animator>(true));
            // With the line above, this proves that the only animator sits on the root and not on
            // a child.
            Assert.NotNull(built.GetComponent<Animator>());
        }
    }

    // Nothing holds a weapon on a monster or NPC; limb effects still find every limb.
    [Theory]
    [InlineData("monster_goblin")]
    [InlineData("npc_merchant")]
    public void Monster_and_npc_bodies_have_their_limbs_and_no_weapon_mounts(string model)
    {
        HeadlessHost.Create();
        EntityTemplates.RegisterAll();
        var built = Engine.Object.Instantiate(Templates.Get(model)!);
        var names = built.GetComponentsInChildren<Engine.Transform>(true).Select(t => t.gameObject.name).ToList();
        Assert.All(Humanoid.Mounts, m => Assert.DoesNotContain(m, names));
        // A limb name must occur exactly once, as a duplicate would make a lookup by name
        // ambiguous; a joint name must merely occur.
        Assert.All(Game.world.effects.LimbEffect.BoneNames, b => Assert.Single(names, n => n == b));
        Assert.All(HumanoidPose.Joints, j => Assert.Contains(j, names));
    }
}
