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
        SkinnedMeshRenderer? Part(string part) => body.Find(part)?.gameObject.GetComponent<SkinnedMeshRenderer>();
        rig.headtrans = rig.necktrans = rig.Rhand = rig.SheatheBackRhand = rig.SheatheHipRhand = rig.Lhand = rig.Lshield = null;
        rig.SheatheBackLhand = rig.SheatheHipLhand = rig.SheatheAxe = rig.SheatheBow = rig.SheatheShield = rig.SheatheStaff = null;
        rig.SheatheGun = rig.LArm = null;
        TakeBones(rig, body);
        rig.Helm = Part("Helm");
        rig.Top = Part("Top");
        rig.Bottom = Part("Bottom");
        rig.Glove = Part("Glove");
        rig.Boot = Part("Boot");
    }

    // One walk of the body in place of a search by name for each bone: a bone is the first of its name depth first,
    // the one a search finds.
    static void TakeBones(PlayerBoneControl rig, Transform t)
    {
        if (!t.Exists()) return;
        switch (t.gameObject.name)
        {
            case "head": rig.headtrans ??= t; break;
            case "Neck": rig.necktrans ??= t; break;
            case "Rhand": rig.Rhand ??= t; break;
            case "SheatheBackRhand": rig.SheatheBackRhand ??= t; break;
            case "SheatheHipRhand": rig.SheatheHipRhand ??= t; break;
            case "Lhand": rig.Lhand ??= t; break;
            case "Lshield": rig.Lshield ??= t; break;
            case "SheatheBackLhand": rig.SheatheBackLhand ??= t; break;
            case "SheatheHipLhand": rig.SheatheHipLhand ??= t; break;
            case "SheatheAxe": rig.SheatheAxe ??= t; break;
            case "SheatheBow": rig.SheatheBow ??= t; break;
            case "SheatheShield": rig.SheatheShield ??= t; break;
            case "SheatheStaff": rig.SheatheStaff ??= t; break;
            case "SheatheGun": rig.SheatheGun ??= t; break;
            case "LArm": rig.LArm ??= t; break;
        }
        for (var i = 0; i < t.childCount; i++) TakeBones(rig, t.GetChild(i));
    }
}
