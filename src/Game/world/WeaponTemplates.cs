/*
 * Builds the weapon and shield models out of primitives and decides which of them a rig holds in
 * each hand. Register walks the model table and hands the template registry one builder per model,
 * keyed by the model's name; running a builder calls Build, which makes a root object with one
 * child per piece. Equip looks up the rig's stance in the defaults table and stores the matching
 * templates on the rig. It fetches them by name, so Register has to run first.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.world;

/// <summary>
/// The weapon models the character bodies hold: a blade, head or stock built from primitives along the grip (local
/// -Y points out of the hand), and the shield. Two-handed, dual and shield bodies take them by stance from <see cref="Defaults"/>.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>
    /// Each value is at once the template key, the root object's name, the material name and the
    /// prefix of the piece names. Both tables refer to a model through these constants, so the
    /// values must stay distinct.
    /// </summary>
    public const string Sword = "weapon_sword", Axe = "weapon_axe", Blunt = "weapon_blunt", Bow = "weapon_bow", Gun = "weapon_gun",
        Staff = "weapon_staff", Spear = "weapon_spear", Wand = "weapon_wand", Shield = "weapon_shield";

    /// <summary>
    /// Static fields initialise in textual order, so these must stay above the model table, which
    /// reads them while it is being filled; placed below it, they would be read before they are
    /// set.
    /// </summary>
    static readonly Color Steel = new(0.75f, 0.77f, 0.8f), Wood = new(0.45f, 0.3f, 0.18f), Dark = new(0.2f, 0.2f, 0.24f), Gold = new(0.85f, 0.7f, 0.25f);

    /// <summary>Every model: name and its pieces (primitive, position, size, colour) in the grip's space.</summary>
    static readonly (string name, (PrimitiveType shape, Vector3 at, Vector3 size, Color color)[] pieces)[] Models =
    [
        (Sword, [(PrimitiveType.Cylinder, new(0, 0.05f, 0), new(0.04f, 0.09f, 0.04f), Wood),
            (PrimitiveType.Cube, new(0, -0.03f, 0), new(0.2f, 0.03f, 0.05f), Gold),
            (PrimitiveType.Cube, new(0, -0.5f, 0), new(0.07f, 0.9f, 0.02f), Steel)]),
        (Axe, [(PrimitiveType.Cylinder, new(0, -0.3f, 0), new(0.04f, 0.4f, 0.04f), Wood),
            (PrimitiveType.Cube, new(0.1f, -0.62f, 0), new(0.22f, 0.2f, 0.03f), Steel)]),
        (Blunt, [(PrimitiveType.Cylinder, new(0, -0.3f, 0), new(0.04f, 0.4f, 0.04f), Wood),
            (PrimitiveType.Sphere, new(0, -0.7f, 0), new(0.16f, 0.2f, 0.16f), Dark)]),
        (Bow, [(PrimitiveType.Capsule, new(0, 0, 0), new(0.04f, 0.55f, 0.04f), Wood),
            (PrimitiveType.Cylinder, new(0, 0, -0.12f), new(0.005f, 0.55f, 0.005f), Steel)]),
        (Gun, [(PrimitiveType.Cube, new(0, -0.05f, 0.04f), new(0.05f, 0.12f, 0.06f), Wood),
            (PrimitiveType.Cube, new(0, -0.12f, 0.3f), new(0.06f, 0.07f, 0.6f), Dark)]),
        (Staff, [(PrimitiveType.Cylinder, new(0, -0.2f, 0), new(0.04f, 0.8f, 0.04f), Wood),
            (PrimitiveType.Sphere, new(0, -1.05f, 0), new(0.13f, 0.13f, 0.13f), Gold)]),
        (Spear, [(PrimitiveType.Cylinder, new(0, -0.3f, 0), new(0.035f, 0.9f, 0.035f), Wood),
            (PrimitiveType.Cube, new(0, -1.28f, 0), new(0.06f, 0.18f, 0.02f), Steel)]),
        (Wand, [(PrimitiveType.Cylinder, new(0, -0.15f, 0), new(0.025f, 0.2f, 0.025f), Wood),
            (PrimitiveType.Sphere, new(0, -0.37f, 0), new(0.07f, 0.07f, 0.07f), Gold)]),
        (Shield, [(PrimitiveType.Cube, new(0, 0, 0), new(0.05f, 0.55f, 0.45f), Steel),
            (PrimitiveType.Cube, new(-0.03f, 0, 0), new(0.02f, 0.2f, 0.2f), Gold)]),
    ];

    /// <summary>The right and left weapon of a body of each stance: two-handed bodies hold one, dual bodies two alike, shield bodies a shield.</summary>
    public static readonly Dictionary<WeaponMode, (string? right, string? left)> Defaults = new()
    {
        [WeaponMode.BareHand] = (null, null),
        [WeaponMode.TwoHandSword] = (Sword, null),
        [WeaponMode.TwoHandAxe] = (Axe, null),
        [WeaponMode.TwoHandBlunt] = (Blunt, null),
        [WeaponMode.TwoHandBow] = (Bow, null),
        [WeaponMode.TwoHandGun] = (Gun, null),
        [WeaponMode.TwoHandStaff] = (Staff, null),
        [WeaponMode.TwoHandSpear] = (Spear, null),
        [WeaponMode.OneSwordShield] = (Sword, Shield),
        [WeaponMode.OneAxeShield] = (Axe, Shield),
        [WeaponMode.OneBluntShield] = (Blunt, Shield),
        [WeaponMode.OneGunShield] = (Gun, Shield),
        [WeaponMode.OneWandShield] = (Wand, Shield),
        [WeaponMode.OneSpearShield] = (Spear, Shield),
        [WeaponMode.OneBluntGun] = (Blunt, Gun),
        [WeaponMode.DualSword] = (Sword, Sword),
        [WeaponMode.DualAxe] = (Axe, Axe),
        [WeaponMode.DualBlunt] = (Blunt, Blunt),
    };

    /// <summary>Gives a rig the default weapons of its stance (the models must be registered).</summary>
    public static void Equip(PlayerBoneControl rig)
    {
        // A stance missing from the table leaves the rig's current defaults untouched, whereas
        // BareHand is listed with two nulls and so clears both hands.
        if (!Defaults.TryGetValue(rig.weaponmode, out var pair)) return;
        rig.prefabrightweapondefault = pair.right is null ? null : Templates.Get(pair.right);
        rig.prefableftweapondefault = pair.left is null ? null : Templates.Get(pair.left);
    }

    public static void Register()
    {
        foreach (var (name, pieces) in Models)
        {
            // Worked out once per model, not on each build, and in piece order, so names[i]
            // belongs to pieces[i]. Names can repeat: the sword gives weapon_sword_Cylinder and
            // then weapon_sword_Cube twice, so a piece can't be told apart by name alone.
            var names = Array.ConvertAll(pieces, p => $"{name}_{p.shape}");
            // The loop variables are fresh in each pass, so each builder keeps the name, pieces
            // and names of its own model.
            Templates.Register(name, () => Build(name, pieces, names));
        }
    }

    /// <summary>
    /// Makes new objects, components and materials on each call; only the piece table and the names
    /// are shared between builds.
    /// </summary>
    static GameObject Build(string name, (PrimitiveType shape, Vector3 at, Vector3 size, Color color)[] pieces, string[] names)
    {
        var root = new GameObject(name);
        for (var i = 0; i < pieces.Length; i++)
        {
            var (shape, at, size, color) = pieces[i];
            var piece = new GameObject(names[i], root.transform);
            // Position and scale are local to the root, so the whole model follows wherever the
            // root is attached.
            piece.transform.localPosition = at;
            piece.transform.localScale = size;
            // The pieces of one weapon have materials of the same name but their own colours, so
            // that name doesn't identify a colour.
            piece.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(shape), material = new Material(name, color) });
        }
        return root;
    }
}
