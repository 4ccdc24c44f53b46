/*
 * Checks the weapon table, which gives each stance a right and a left model, and the equipping of
 * a bow on a humanoid body. Both tests create a host and register the templates first, as the
 * lookups and the equipping depend on them.
 */
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Game.world;

namespace Game.Tests.world;

[Collection("Game")]
public class WeaponTests
{
    [Fact]
    public void Every_stance_has_its_models_and_the_holds_follow_the_weapon_type()
    {
        HeadlessHost.Create();
        WeaponTemplates.Register();
        foreach (var mode in Enum.GetValues<WeaponMode>().Where(m => m != WeaponMode.Total))
        {
            // A null stands for an empty hand and is allowed; a name must lead to a registered
            // template.
            var (right, left) = WeaponTemplates.Defaults[mode];
            Assert.True(right is null || Templates.Get(right) is not null, $"{mode} right");
            Assert.True(left is null || Templates.Get(left) is not null, $"{mode} left");
        }
        // The stance's name decides the rule: TwoHand leaves the left hand empty, a Shield ending
        // puts the shield there, and Dual repeats the right model.
        Assert.All(Enum.GetValues<WeaponMode>().Where(m => m.ToString().StartsWith("TwoHand")), m => Assert.Null(WeaponTemplates.Defaults[m].left));
        Assert.All(Enum.GetValues<WeaponMode>().Where(m => m.ToString().EndsWith("Shield")), m => Assert.Equal(WeaponTemplates.Shield, WeaponTemplates.Defaults[m].left));
        Assert.All(Enum.GetValues<WeaponMode>().Where(m => m.ToString().StartsWith("Dual")), m => Assert.Equal(WeaponTemplates.Defaults[m].right, WeaponTemplates.Defaults[m].left));
    }

    [Fact]
    public void An_equipped_bow_body_carries_the_bow_sheathed()
    {
        HeadlessHost.Create();
        WeaponTemplates.Register();
        var body = Humanoid.Build("Body");
        var rig = new PlayerBoneControl { weaponmode = WeaponMode.TwoHandBow, Rhand = body.transform.FindDeep("Rhand"), SheatheBow = body.transform.FindDeep("SheatheBow") };
        body.AddComponent(rig);
        WeaponTemplates.Equip(rig);
        // Runs after Equip. Both the hand and the sheath then hold a model, and which one is
        // active tells whether the bow is drawn.
        rig.FirstSetup();
        Assert.Equal(WeaponTemplates.Bow, rig.SheatheBow!.GetChild(0).gameObject.name);
        Assert.True(rig.SheatheBow.GetChild(0).gameObject.activeSelf);
        Assert.False(rig.Rhand!.GetChild(0).gameObject.activeSelf);
    }
}
