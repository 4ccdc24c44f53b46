/*
 * Keeps copies of two default weapons on the rig's mounts and shows the combat or the peace set by
 * switching the copies active. Stance turns weaponmode into four bones, AddDefaultWeapon fills
 * them and ends in peace, so SetupWeaponBoneMode has to run first, as FirstSetup does. Apart from
 * that, see-through drawing saves the armour's look in fields and the attachments' colours in
 * owncolors, and ChangeToDiffuseShader paints them back. SetupFaceCamera hangs one camera under
 * the neck.
 */
using Engine;
using Engine.Rendering;
using Game.session;

namespace Game.world;

/// <summary>
/// The character rig: weapon mounts, the body's stance and default weapons, weapons drawn or sheathed,
/// see-through drawing and the face camera.
/// </summary>
public class PlayerBoneControl : Behaviour
{
    public Transform? headtrans;
    public Transform? necktrans;
    public Template? perfabfacecamera;
    public Transform? Rhand;
    public Transform? SheatheBackRhand;
    public Transform? SheatheHipRhand;
    public Transform? Lhand;
    public Transform? Lshield;
    public Transform? SheatheBackLhand;
    public Transform? SheatheHipLhand;
    public Transform? SheatheAxe;
    public Transform? SheatheBow;
    public Transform? SheatheShield;
    public Transform? SheatheStaff;
    public Transform? SheatheGun;
    public Transform? LArm;
    public SkinnedMeshRenderer? Helm, Top, Bottom, Glove, Boot;
    public Template? prefabrightweapondefault;
    public Template? prefableftweapondefault;
    public WeaponMode weaponmode;
    public Transform? weaponrightbone;
    public Transform? weaponleftbone;
    public Transform? backrightbone;
    public Transform? backleftbone;
    public int weaponmodeno;
    public ShaderKind helmshader, topshader, bottomshader, gloveshader, bootshader;
    public Color helmcolor, topcolor, bottomcolor, glovecolor, bootcolor;
    public bool HasSaveShader;

    // The face camera made by SetupFaceCamera; a later call keeps it.
    GameObject? facecamera;

    // The own colours of the attachments drawn see-through. Our materials carry their colour where a textured
    // model carries a white tint, so normal drawing gives each its own colour back (white when it has none saved).
    readonly Dictionary<Material, Color> owncolors = new();

    protected override void Awake()
    {
        // Only an existing DatabaseManager with a nonzero mapid skips the setup; with no instance,
        // or with mapid 0, the default weapons go on at once.
        if (DatabaseManager.instance is { mapid: not 0 }) return;
        FirstSetup();
    }

    public void FirstSetup()
    {
        SetupWeaponBoneMode();
        AddDefaultWeapon();
    }

    public void SetupWeaponBoneMode()
    {
        weaponmodeno = (int)weaponmode;
        // The number above is stored even for a mode outside the range from BareHand up to, but
        // not including, Total; the four bones then keep their former values.
        if (weaponmode >= WeaponMode.Total || weaponmode < WeaponMode.BareHand) return;
        (weaponrightbone, weaponleftbone, backrightbone, backleftbone) = Stance(weaponmode);
    }

    // The stance table: right in combat, left in combat, right in peace, left in peace.
    (Transform?, Transform?, Transform?, Transform?) Stance(WeaponMode mode) => mode switch
    {
        WeaponMode.BareHand => (null, null, null, null),
        WeaponMode.TwoHandSword or WeaponMode.TwoHandSpear => (Rhand, null, SheatheBackRhand, null),
        WeaponMode.TwoHandAxe or WeaponMode.TwoHandBlunt => (Rhand, null, SheatheAxe, null),
        WeaponMode.TwoHandBow => (Rhand, null, SheatheBow, null),
        WeaponMode.TwoHandGun => (Rhand, null, SheatheGun, null),
        WeaponMode.TwoHandStaff => (Rhand, null, SheatheStaff, null),
        WeaponMode.OneSwordShield or WeaponMode.OneAxeShield or WeaponMode.OneBluntShield or WeaponMode.OneSpearShield
            => (Rhand, Lshield, SheatheBackRhand, SheatheShield),
        WeaponMode.OneGunShield => (Rhand, SheatheShield, SheatheBackRhand, SheatheShield),
        WeaponMode.OneWandShield => (Rhand, Lshield, SheatheStaff, SheatheShield),
        WeaponMode.OneBluntGun => (Rhand, LArm, SheatheBackRhand, LArm),
        _ => (Rhand, Lhand, SheatheHipRhand, SheatheHipLhand),
    };

    /// <summary>
    /// Hand and sheath each get their own copy, so drawing a weapon later only shows one and hides
    /// the other. Where both bones are the same transform, as LArm in OneBluntGun, the second add
    /// replaces the first copy.
    /// </summary>
    public void AddDefaultWeapon()
    {
        RemoveAllWeapon();
        AddWeaponRight(weaponrightbone);
        AddWeaponLeft(weaponleftbone);
        AddWeaponRight(backrightbone);
        AddWeaponLeft(backleftbone);
        SwitchWeaponPosition(false);
    }

    public void AddWeaponRight(Transform? mount) => AddWeapon(prefabrightweapondefault, mount);

    public void AddWeaponLeft(Transform? mount) => AddWeapon(prefableftweapondefault, mount);

    static void AddWeapon(Template? weapon, Transform? mount)
    {
        // Returning before DestroyChildren means that a missing template leaves whatever hangs on
        // the mount in place. Null mounts are normal here, since Stance gives null for hands that
        // hold nothing.
        if (weapon is null || !mount.Exists()) return;
        DestroyChildren(mount!);
        var copy = Instantiate(weapon, mount);
        copy.transform.localRotation = System.Numerics.Quaternion.Identity;
        copy.transform.localScale = System.Numerics.Vector3.One;
    }

    public void RemoveWeapon(Transform? mount)
    {
        if (mount.Exists()) DestroyChildren(mount!);
    }

    public void RemoveAllWeapon()
    {
        foreach (var mount in new[] { Rhand, Lhand, Lshield, SheatheBackRhand, SheatheHipRhand, SheatheBackLhand,
                     SheatheHipLhand, SheatheAxe, SheatheBow, SheatheShield, SheatheStaff, SheatheGun })
            RemoveWeapon(mount);
    }

    // Destroyed children are detached at once, so a copy added in the same frame is the mount's only child.
    static void DestroyChildren(Transform mount)
    {
        if (mount.childCount == 0) return;
        // ToList takes a snapshot first, because each destroyed child leaves the mount at once and
        // would change the collection under the loop.
        foreach (var child in mount.Children.ToList()) DestroyImmediate(child.gameObject);
    }

    public void SwitchWeaponPosition(bool iscombat)
    {
        Log.Info("switch combat");
        // This mode returns before the left pair is touched: both its left bones are LArm, so the
        // copy there keeps the active state it has.
        if (weaponmode == WeaponMode.OneBluntGun)
        {
            ShowChildren(weaponrightbone, !iscombat);
            ShowChildren(backrightbone, iscombat);
            return;
        }
        ShowChildren(weaponrightbone, iscombat);
        ShowChildren(backrightbone, !iscombat);
        // A mount shared by both stances is left to the next line alone, so two calls do not set
        // it in turn.
        if (weaponleftbone != backleftbone) ShowChildren(weaponleftbone, iscombat);
        // Copies on SheatheShield are kept hidden. In OneSwordShield the shield therefore shows on
        // Lshield in combat and nowhere in peace.
        ShowChildren(backleftbone, backleftbone != SheatheShield && !iscombat);
    }

    static void ShowChildren(Transform? mount, bool shown)
    {
        if (!mount.Exists()) return;
        foreach (var child in mount!.Children) child.gameObject.SetActive(shown);
    }

    SkinnedMeshRenderer?[] ArmourParts => [Helm, Top, Bottom, Glove, Boot];

    public void ChangeToTransparentShader(float opacity)
    {
        // The armour's look is saved on the first call only. A second call, say from opacity 0.5
        // to 0.3, would otherwise save the see-through shader and the white tint as the armour's
        // own.
        if (!HasSaveShader)
        {
            (helmshader, helmcolor) = Saved(Helm, helmshader, helmcolor);
            (topshader, topcolor) = Saved(Top, topshader, topcolor);
            (bottomshader, bottomcolor) = Saved(Bottom, bottomshader, bottomcolor);
            (gloveshader, glovecolor) = Saved(Glove, gloveshader, glovecolor);
            (bootshader, bootcolor) = Saved(Boot, bootshader, bootcolor);
            HasSaveShader = true;
        }
        var shader = DatabaseManager.instance?.transparentshader ?? ShaderKind.Transparent;
        var color = new Color(1, 1, 1, opacity);
        foreach (var part in ArmourParts) Paint(part, shader, color);
        foreach (var mesh in Attachments())
        {
            // Unlike the armour, attachments are looked up on each call, so a weapon added since
            // the last one is recorded too. TryAdd keeps the first colour, not the see-through one
            // painted after it.
            foreach (var material in mesh.materials) owncolors.TryAdd(material, material.color);
            Paint(mesh, shader, color);
        }
    }

    public void ChangeToDiffuseShader()
    {
        var shader = DatabaseManager.instance?.mobilediffuseshader ?? ShaderKind.Diffuse;
        foreach (var mesh in Attachments())
            foreach (var material in mesh.materials)
            {
                material.shader = shader;
                material.color = owncolors.GetValueOrDefault(material, Color.white);
            }
        // Emptied so that the next see-through call records the colours of that moment and
        // materials of removed weapons are not held here.
        owncolors.Clear();
        // With nothing saved the armour fields hold only their defaults, and painting from them
        // would spoil parts that were not changed.
        if (!HasSaveShader) return;
        Paint(Helm, helmshader, helmcolor);
        Paint(Top, topshader, topcolor);
        Paint(Bottom, bottomshader, bottomcolor);
        Paint(Glove, gloveshader, glovecolor);
        Paint(Boot, bootshader, bootcolor);
    }

    // The mesh renderers of weapons and attachments, inactive ones included; the armour parts are skinned.
    MeshRenderer[] Attachments() => GetComponentsInChildren<MeshRenderer>(true);

    /// <summary>
    /// A missing part hands back the values passed in, so its saved fields stay as they were.
    /// </summary>
    static (ShaderKind, Color) Saved(Renderer? part, ShaderKind shader, Color color) =>
        part.Exists() ? (part!.material.shader, part.material.color) : (shader, color);

    static void Paint(Renderer? part, ShaderKind shader, Color color)
    {
        if (!part.Exists()) return;
        foreach (var material in part!.materials)
        {
            material.shader = shader;
            material.color = color;
        }
    }

    public void SetupFaceCamera()
    {
        // A missing template or neck leaves facecamera unset, so a later call can still make the
        // camera.
        if (facecamera.Exists() || perfabfacecamera is null || !necktrans.Exists()) return;
        facecamera = Instantiate(perfabfacecamera, necktrans);
    }
}
