using System.Numerics;
using Engine.Physics;

namespace Engine.Rendering;

/// <summary>
/// Ground built from a <see cref="TerrainData"/>, its corner at the object's position (terrains are not turned or
/// scaled). The first enabled terrain is the <see cref="activeTerrain"/>. Its trees hang under a child "Trees"
/// that <see cref="drawTreesAndFoliage"/> switches. Its ground is drawn in square tiles of <see cref="TileCells"/> cells,
/// one renderer each under a child "Ground", so that a view leaves out the tiles it does not see.
/// </summary>
public sealed class Terrain : Behaviour
{
    public const string TreesName = "Trees", GroundName = "Ground";
    public const int TileCells = 16;

    static readonly List<Terrain> enabledTerrains = new();

    public TerrainData terrainData = new(2, new Vector2(10, 10));

    public static Terrain? activeTerrain => enabledTerrains.Count > 0 ? enabledTerrains[0] : null;

    protected internal override void OnEnable() => enabledTerrains.Add(this);
    protected internal override void OnDisable() => enabledTerrains.Remove(this);

    public bool drawTreesAndFoliage
    {
        get => transform.Find(TreesName)?.gameObject.activeSelf ?? false;
        set => transform.Find(TreesName)?.gameObject.SetActive(value);
    }

    /// <summary>The ground's height at the point's x and z, above the terrain's own height; points off the edge take the edge's.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        var corner = transform.position;
        return terrainData.HeightAt(worldPosition.X - corner.X, worldPosition.Z - corner.Z);
    }

    /// <summary>The ground's world height at (x, z); false off the terrain.</summary>
    internal bool TryWorldHeight(float x, float z, out float y)
    {
        var corner = transform.position;
        float lx = x - corner.X, lz = z - corner.Z;
        y = corner.Y + terrainData.HeightAt(lx, lz);
        return lx >= 0 && lz >= 0 && lx <= terrainData.size.X && lz <= terrainData.size.Y;
    }

    internal Bounds worldBounds
    {
        get
        {
            var corner = transform.position;
            var (lo, hi) = terrainData.heightRange;
            return Bounds.FromMinMax(corner + new Vector3(0, lo, 0), corner + new Vector3(terrainData.size.X, hi, terrainData.size.Y));
        }
    }

    /// <summary>A ready terrain object: the terrain, its collider, its drawn ground and its trees.</summary>
    public static GameObject CreateTerrainGameObject(TerrainData data, Material? ground = null)
    {
        var go = new GameObject("Terrain");
        go.AddComponent(new Terrain { terrainData = data });
        go.AddComponent<TerrainCollider>();
        var look = ground ?? new Material("Ground", new Color(0.3f, 0.55f, 0.25f));
        var tiles = new GameObject(GroundName, go.transform);
        for (var z = 0; z < data.resolution - 1; z += TileCells)
            for (var x = 0; x < data.resolution - 1; x += TileCells)
                new GameObject("Tile", tiles.transform).AddComponent(new MeshRenderer { mesh = BuildMesh(data, x, z, TileCells), material = look });
        var trees = new GameObject(TreesName, go.transform);
        var bark = new Material("Bark", new Color(0.4f, 0.28f, 0.15f));
        var leaves = new Material("Leaves", new Color(0.15f, 0.4f, 0.15f));
        foreach (var spot in data.treePositions)
        {
            var tree = new GameObject("Tree", trees.transform);
            tree.transform.localPosition = new Vector3(spot.X, data.HeightAt(spot.X, spot.Y), spot.Y);
            Part(tree, PrimitiveType.Cylinder, new Vector3(0, 1f, 0), new Vector3(0.3f, 1f, 0.3f), bark);
            Part(tree, PrimitiveType.Sphere, new Vector3(0, 2.6f, 0), new Vector3(1.8f), leaves);
        }
        return go;
    }

    static void Part(GameObject tree, PrimitiveType type, Vector3 at, Vector3 scale, Material material)
    {
        var part = new GameObject(type.ToString(), tree.transform);
        part.transform.localPosition = at;
        part.transform.localScale = scale;
        part.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(type), material = material });
    }

    /// <summary>
    /// The height field's square of up to <paramref name="cells"/> cells from sample (<paramref name="x0"/>, <paramref name="z0"/>)
    /// as triangles, one vertex per sample, normals from the neighbouring samples (so tiles side by side meet without a seam).
    /// </summary>
    public static Mesh BuildMesh(TerrainData data, int x0, int z0, int cells)
    {
        var b = new MeshBuilder();
        var n = data.resolution;
        int nx = Math.Min(cells, n - 1 - x0) + 1, nz = Math.Min(cells, n - 1 - z0) + 1;
        var index = new int[nz, nx];
        for (var z = z0; z < z0 + nz; z++)
            for (var x = x0; x < x0 + nx; x++)
            {
                var dx = data.GetHeight(x + 1, z) - data.GetHeight(x - 1, z);
                var dz = data.GetHeight(x, z + 1) - data.GetHeight(x, z - 1);
                var sx = data.SampleX(Math.Min(x + 1, n - 1)) - data.SampleX(Math.Max(x - 1, 0));
                var sz = data.SampleZ(Math.Min(z + 1, n - 1)) - data.SampleZ(Math.Max(z - 1, 0));
                var normal = Vector3.Normalize(new Vector3(-dx / sx, 1f, -dz / sz));
                index[z - z0, x - x0] = b.Vertex(new Vector3(data.SampleX(x), data.GetHeight(x, z), data.SampleZ(z)), normal);
            }
        for (var z = 0; z + 1 < nz; z++)
            for (var x = 0; x + 1 < nx; x++)
                b.Quad(index[z, x], index[z, x + 1], index[z + 1, x + 1], index[z + 1, x]);
        return b.ToMesh("Terrain");
    }

    internal static void ResetAll() => enabledTerrains.Clear();
}
