using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.session.catalogue;

namespace Game.world;

/// <summary>
/// The icons the minimap camera draws over players, monsters and NPCs: a flat disc above each on the "MiniMap" layer,
/// which the main camera leaves out. The materials are made once from the catalogue's names, coloured by kind.
/// </summary>
public static class MiniMapIcons
{
    public const int Layer = 9;
    public const string LayerName = "MiniMap";
    public const string ObjectName = "MiniMapIcon";
    public const float Height = 6f, Size = 2.4f;

    static readonly Color[] Colours =
    [
        new(1f, 1f, 1f), new(0.3f, 0.6f, 1f), new(0.3f, 1f, 0.4f),
        new(1f, 0.25f, 0.25f), new(1f, 0.45f, 0.15f), new(0.85f, 0.2f, 0.6f),
        new(1f, 0.85f, 0.2f), new(0.75f, 0.1f, 0.1f), new(0.9f, 0.9f, 0.6f),
    ];

    static List<Material>? materials;
    static Catalogue? madefor;

    /// <summary>One material per name of the catalogue's list, in its order.</summary>
    public static List<Material> Materials(Catalogue catalogue)
    {
        if (materials is not null && madefor == catalogue) return materials;
        LayerMask.SetLayerName(Layer, LayerName);
        var names = catalogue.minimapmaticons;
        materials = new List<Material>(names.Count);
        for (var i = 0; i < names.Count; i++) materials.Add(new Material(names[i], Colours[i % Colours.Length], ShaderKind.Unlit));
        madefor = catalogue;
        return materials;
    }

    /// <summary>An icon object above <paramref name="parent"/> with the material of <paramref name="type"/>.</summary>
    public static MeshRenderer Build(Transform parent, MiniMapIconType type)
    {
        var icon = new GameObject(ObjectName, parent) { layer = Layer };
        icon.transform.localPosition = new Vector3(0f, Height, 0f);
        icon.transform.localScale = new Vector3(Size, 0.05f, Size);
        var renderer = icon.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cylinder) });
        SetMaterial((MeshRenderer)renderer, type);
        return (MeshRenderer)renderer;
    }

    public static void SetMaterial(MeshRenderer? renderer, MiniMapIconType type)
    {
        var list = Materials(Catalogue.current);
        if (renderer is not null && (int)type < list.Count) renderer.material = list[(int)type];
    }
}
