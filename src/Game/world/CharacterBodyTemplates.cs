using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.session.catalogue;

namespace Game.world;

/// <summary>
/// The thirty character bodies (job × nation × sex, in the catalogue's order): the humanoid in its nation's armour
/// with the rig, the stance of its job and nation and that stance's default weapons.
/// </summary>
public static class CharacterBodyTemplates
{
    /// <summary>Armour colour by nation (Human, Akhan, Neo).</summary>
    static readonly Color[] NationArmour = [new(0.3f, 0.42f, 0.72f), new(0.7f, 0.3f, 0.24f), new(0.3f, 0.62f, 0.38f)];

    /// <summary>Stance by job (Guardian, Healer, Shooter, Sorcerer, Warrior), one column per nation.</summary>
    static readonly WeaponMode[,] Stances =
    {
        { WeaponMode.OneSwordShield, WeaponMode.OneAxeShield, WeaponMode.OneBluntShield },
        { WeaponMode.OneWandShield, WeaponMode.TwoHandStaff, WeaponMode.OneWandShield },
        { WeaponMode.TwoHandBow, WeaponMode.TwoHandGun, WeaponMode.OneBluntGun },
        { WeaponMode.TwoHandStaff, WeaponMode.TwoHandStaff, WeaponMode.TwoHandStaff },
        { WeaponMode.TwoHandSword, WeaponMode.DualAxe, WeaponMode.TwoHandSpear },
    };

    const float FemaleScale = 0.94f;

    /// <summary>Registers each body under its name in the catalogue's list, with the weapon and face-camera models.</summary>
    public static void Register(Catalogue catalogue)
    {
        WeaponTemplates.Register();
        var facecamera = FaceCameraTemplate.Register();
        for (var i = 0; i < catalogue.prefabchars.Count; i++)
        {
            var name = catalogue.prefabchars[i];
            var (job, race, male) = (i % 5, i / 5 % 3, i < 15);
            Templates.Register(name, () => Build(name, Stances[job, race], NationArmour[race], male, facecamera));
        }
    }

    public static GameObject Build(string name, WeaponMode mode, Color armour, bool male, Template? facecamera)
    {
        var body = Humanoid.Build(name, HumanoidControllers.Body(), armour: armour);
        if (!male) body.transform.localScale = new Vector3(FemaleScale);
        var rig = new PlayerBoneControl { weaponmode = mode, perfabfacecamera = facecamera };
        Bind(rig, body.transform);
        WeaponTemplates.Equip(rig);
        body.AddComponent(rig);
        return body;
    }

    /// <summary>Points the rig at the humanoid's bones, mounts and armour parts.</summary>
    public static void Bind(PlayerBoneControl rig, Transform body)
    {
        Transform? Bone(string bone) => body.FindDeep(bone);
        SkinnedMeshRenderer? Part(string part) => body.Find(part)?.gameObject.GetComponent<SkinnedMeshRenderer>();
        rig.headtrans = Bone("head");
        rig.necktrans = Bone("Neck");
        rig.Rhand = Bone("Rhand");
        rig.SheatheBackRhand = Bone("SheatheBackRhand");
        rig.SheatheHipRhand = Bone("SheatheHipRhand");
        rig.Lhand = Bone("Lhand");
        rig.Lshield = Bone("Lshield");
        rig.SheatheBackLhand = Bone("SheatheBackLhand");
        rig.SheatheHipLhand = Bone("SheatheHipLhand");
        rig.SheatheAxe = Bone("SheatheAxe");
        rig.SheatheBow = Bone("SheatheBow");
        rig.SheatheShield = Bone("SheatheShield");
        rig.SheatheStaff = Bone("SheatheStaff");
        rig.SheatheGun = Bone("SheatheGun");
        rig.LArm = Bone("LArm");
        rig.Helm = Part("Helm");
        rig.Top = Part("Top");
        rig.Bottom = Part("Bottom");
        rig.Glove = Part("Glove");
        rig.Boot = Part("Boot");
    }
}
