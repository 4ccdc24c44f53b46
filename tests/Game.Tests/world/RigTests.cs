/*
 * Checks where a character body carries its weapons, how it is drawn see-through and back, and
 * when its set-up runs. Body builds a rig in a given stance, which outside a map also puts the
 * weapons on. SwitchWeaponPosition then only changes which copies are active, and Shown lists the
 * mounts with an active one. Tests that count objects after a repeated set-up step the host first.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Game.world;
using Object = Engine.Object;

namespace Game.Tests.world;

[Collection("Game")]
public class RigTests
{
    readonly HeadlessHost host = HeadlessHost.Create(0.02f);

    /// <summary>
    /// The order fixes the order of names in the expected strings, so moving an entry here changes
    /// what the stance rows must say.
    /// </summary>
    static readonly string[] Mounts = ["Rhand", "Lhand", "Lshield", "LArm", "SheatheBackRhand", "SheatheHipRhand", "SheatheBackLhand",
        "SheatheHipLhand", "SheatheAxe", "SheatheBow", "SheatheShield", "SheatheStaff", "SheatheGun"];

    static PlayerBoneControl Body(WeaponMode mode)
    {
        WeaponTemplates.Register();
        var body = CharacterBodyTemplates.Build("Body", mode, Color.gray, true, FaceCameraTemplate.Register());
        return body.GetComponent<PlayerBoneControl>()!;
    }

    // The mounts that show a weapon, in the order of Mounts.
    static string Shown(PlayerBoneControl rig) =>
        string.Join(" ", Mounts.Where(m => rig.transform.FindDeep(m)!.Children.Any(c => c.gameObject.activeSelf)));

    /// <summary>
    /// OneBluntGun runs against the rest: its right-hand weapon is in the hand in peace and on the
    /// back in combat, while the arm mount shows in both. OneGunShield shows no shield in combat.
    /// BareHand and Total show nothing at all.
    /// </summary>
    [Theory]
    [InlineData(WeaponMode.BareHand, "", "")]
    [InlineData(WeaponMode.TwoHandSword, "SheatheBackRhand", "Rhand")]
    [InlineData(WeaponMode.TwoHandAxe, "SheatheAxe", "Rhand")]
    [InlineData(WeaponMode.TwoHandBlunt, "SheatheAxe", "Rhand")]
    [InlineData(WeaponMode.TwoHandBow, "SheatheBow", "Rhand")]
    [InlineData(WeaponMode.TwoHandGun, "SheatheGun", "Rhand")]
    [InlineData(WeaponMode.TwoHandStaff, "SheatheStaff", "Rhand")]
    [InlineData(WeaponMode.TwoHandSpear, "SheatheBackRhand", "Rhand")]
    [InlineData(WeaponMode.OneSwordShield, "SheatheBackRhand", "Rhand Lshield")]
    [InlineData(WeaponMode.OneAxeShield, "SheatheBackRhand", "Rhand Lshield")]
    [InlineData(WeaponMode.OneBluntShield, "SheatheBackRhand", "Rhand Lshield")]
    [InlineData(WeaponMode.OneGunShield, "SheatheBackRhand", "Rhand")]
    [InlineData(WeaponMode.OneWandShield, "SheatheStaff", "Rhand Lshield")]
    [InlineData(WeaponMode.OneSpearShield, "SheatheBackRhand", "Rhand Lshield")]
    [InlineData(WeaponMode.OneBluntGun, "Rhand LArm", "LArm SheatheBackRhand")]
    [InlineData(WeaponMode.DualSword, "SheatheHipRhand SheatheHipLhand", "Rhand Lhand")]
    [InlineData(WeaponMode.DualAxe, "SheatheHipRhand SheatheHipLhand", "Rhand Lhand")]
    [InlineData(WeaponMode.DualBlunt, "SheatheHipRhand SheatheHipLhand", "Rhand Lhand")]
    [InlineData(WeaponMode.Total, "", "")]
    public void Each_stance_shows_its_weapons_sheathed_in_peace_and_in_hand_in_combat(WeaponMode mode, string peace, string combat)
    {
        var rig = Body(mode);
        Assert.Equal(peace, Shown(rig));
        rig.SwitchWeaponPosition(true);
        Assert.Equal(combat, Shown(rig));
        // Going back to peace must give the first picture again, which fails if a switch leaves a
        // copy active on both mounts.
        rig.SwitchWeaponPosition(false);
        Assert.Equal(peace, Shown(rig));
    }

    [Fact]
    public void Set_up_again_the_body_carries_one_copy_per_mount_and_a_shared_mount_keeps_one()
    {
        var rig = Body(WeaponMode.OneGunShield);
        // The body was already set up when it was built, so this is the second time. Old copies
        // have to go, or each mount would count two.
        rig.FirstSetup();
        host.Step();
        Assert.Equal(1, rig.Rhand!.childCount);
        Assert.Equal(1, rig.SheatheBackRhand!.childCount);
        Assert.Equal(1, rig.SheatheShield!.childCount);
        // With one copy allowed on this mount, the name shows which one stays: the shield.
        Assert.Equal(WeaponTemplates.Shield, rig.SheatheShield.GetChild(0).gameObject.name);
    }

    [Fact]
    public void Mode_18_keeps_the_mounts_it_had_and_a_body_without_a_left_weapon_gets_none()
    {
        var rig = Body(WeaponMode.Total);
        // Total is mode 18, which has no mounts of its own. The bones are set by hand beforehand,
        // so it can be seen that the call neither clears nor replaces them.
        rig.weaponrightbone = rig.Rhand;
        rig.weaponleftbone = rig.Lhand;
        rig.SetupWeaponBoneMode();
        Assert.Equal(18, rig.weaponmodeno);
        Assert.Same(rig.Rhand, rig.weaponrightbone);
        rig.prefabrightweapondefault = Templates.Get(WeaponTemplates.Sword);
        // A missing left weapon must be skipped without stopping the right one from being added.
        rig.prefableftweapondefault = null;
        rig.AddDefaultWeapon();
        Assert.Equal(1, rig.Rhand!.childCount);
        Assert.Equal(0, rig.Lhand!.childCount);
    }

    [Fact]
    public void See_through_twice_then_normal_restores_the_colours_saved_before_the_first_call()
    {
        var rig = Body(WeaponMode.TwoHandSword);
        var armour = rig.Top!.material.color;
        // Inactive renderers are included because the see-through drawing has to cover hidden
        // copies as well, not just what is on show.
        var sheathed = rig.SheatheBackRhand!.GetComponentsInChildren<MeshRenderer>(true)[0];
        var steel = sheathed.material.color;
        var skin = rig.transform.FindDeep("headSkin")!.gameObject.GetComponent<MeshRenderer>()!;

        rig.ChangeToTransparentShader(0.7f);
        Assert.Equal((ShaderKind.Transparent, 0.7f), (rig.Top.material.shader, rig.Top.material.color.a));
        // See-through drawing paints white with the given alpha. Saving colours again on this
        // second call would store that white, and the restore below would lose the armour, steel
        // and skin colours.
        rig.ChangeToTransparentShader(0.4f);
        Assert.Equal(new Color(1, 1, 1, 0.4f), rig.Helm!.material.color);
        // Weapons in the hand (hidden in peace) take the see-through drawing too.
        Assert.All(rig.Rhand!.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(0.4f, r.material.color.a));

        rig.ChangeToDiffuseShader();
        Assert.Equal((ShaderKind.Diffuse, armour), (rig.Top.material.shader, rig.Top.material.color));
        Assert.Equal((ShaderKind.Diffuse, steel), (sheathed.material.shader, sheathed.material.color));
        Assert.Equal((ShaderKind.Diffuse, Engine.Animation.Humanoid.DefaultSkin), (skin.material.shader, skin.material.color));
    }

    [Fact]
    public void Normal_drawing_before_any_see_through_keeps_the_armour_as_it_is()
    {
        var rig = Body(WeaponMode.TwoHandSword);
        var before = rig.Boot!.material.color;
        // No colours have been saved at this point, so the restore has to leave the material alone
        // and not write an empty value.
        rig.ChangeToDiffuseShader();
        Assert.Equal(before, rig.Boot.material.color);
    }

    [Fact]
    public void The_face_camera_sits_on_the_neck_once_however_often_it_is_set_up()
    {
        var rig = Body(WeaponMode.TwoHandSword);
        // Repeated calls must not stack up cameras on the neck. Inactive ones are counted too, so
        // a leftover that was only switched off would show.
        rig.SetupFaceCamera();
        rig.SetupFaceCamera();
        host.Step();
        Assert.Single(rig.necktrans!.GetComponentsInChildren<Camera>(true));
    }

    [Fact]
    public void Inside_a_map_the_rig_waits_for_its_controller()
    {
        var db = new GameObject("DatabaseManager").AddComponent<Game.session.DatabaseManager>();
        // A map id of 1 stands for being inside a map, and it has to be set before the body is
        // built. A two-handed sword would otherwise hang on SheatheBackRhand at once; here the
        // mount stays empty.
        db.mapid = 1;
        var rig = Body(WeaponMode.TwoHandSword);
        Assert.Equal(0, rig.SheatheBackRhand!.childCount);
        // The manager is taken away so that bodies built by later tests are not treated as being
        // inside a map.
        Object.Destroy(db.gameObject);
    }
}
