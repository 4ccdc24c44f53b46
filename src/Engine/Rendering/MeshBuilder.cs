/*
 * Builds meshes by collecting vertices, normals and triangle indices in three lists that ToMesh
 * copies into arrays. The shape methods each fill a builder of their own: they add vertices first,
 * then join the returned indices through Quad, QuadSafe or Triangle. All of these end in Triangle,
 * which settles the winding from the normals, so a shape need not care about corner direction but
 * must give outward normals. Build picks the shape for a primitive type and links the round ones
 * to their coarser copies, which Mesh.At later walks by distance.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Generates the primitive meshes and helps build procedural ones.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<int> triangles = new();

    public int Vertex(Vector3 position, Vector3 normal)
    {
        // Both lists grow together, so one index serves a position and its normal.
        vertices.Add(position);
        normals.Add(normal);
        return vertices.Count - 1;
    }

    /// <summary>Adds a triangle, wound so that its face points along the vertex normals (outwards).</summary>
    public void Triangle(int a, int b, int c)
    {
        // The cross product must point outwards for a front face. In Plane(10f) the first triangle
        // gives a face of (0, -100, 0) against normals summing to (0, 3, 0); the dot product is
        // -300, so b and c are swapped.
        var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        var outward = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        // The corners must follow the perimeter, since both halves share the diagonal from a to c.
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh { name = name, vertices = vertices.ToArray(), normals = normals.ToArray(), triangles = triangles.ToArray() };
        // Computes the bounds, which would otherwise stay an empty box, and raises the version to
        // 1.
        m.MarkChanged();
        return m;
    }

    /// <summary>A primitive; the round ones are made of 12 sides (and 4 rings a hemisphere), with coarser copies of 8 (and 2) and of 6 (and 1) for the distance.</summary>
    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Box(Vector3.One),
        PrimitiveType.Plane => Plane(10f),
        PrimitiveType.Sphere => Levels(Capsule(0.5f, 0f, "Sphere", 12, 4), Capsule(0.5f, 0f, "Sphere", 8, 2), Capsule(0.5f, 0f, "Sphere", 6, 1)),
        PrimitiveType.Capsule => Levels(Capsule(0.5f, 1f, "Capsule", 12, 4), Capsule(0.5f, 1f, "Capsule", 8, 2), Capsule(0.5f, 1f, "Capsule", 6, 1)),
        PrimitiveType.Cylinder => Levels(Cylinder(0.5f, 2f, 12), Cylinder(0.5f, 2f, 8), Cylinder(0.5f, 2f, 6)),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    static Mesh Levels(Mesh near, Mesh middle, Mesh far)
    {
        // The far mesh keeps a null lod, which ends the chain: Mesh.At gives the middle one beyond
        // 6 and the far one beyond 12.
        near.lod = middle;
        middle.lod = far;
        return near;
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Any axis not parallel to n will do; a parallel one would make the cross product zero
            // and flatten the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            Vector3 U = u * h, V = v * h;
            var i0 = b.Vertex(c - U - V, n);
            var i1 = b.Vertex(c + U - V, n);
            var i2 = b.Vertex(c + U + V, n);
            var i3 = b.Vertex(c - U + V, n);
            b.Quad(i0, i1, i2, i3);
        }
        return b.ToMesh("Cube");
    }

    public static Mesh Plane(float size)
    {
        var b = new MeshBuilder();
        var h = size / 2f;
        var i0 = b.Vertex(new(-h, 0, -h), Vector3.UnitY);
        var i1 = b.Vertex(new(h, 0, -h), Vector3.UnitY);
        var i2 = b.Vertex(new(h, 0, h), Vector3.UnitY);
        var i3 = b.Vertex(new(-h, 0, h), Vector3.UnitY);
        b.Quad(i0, i1, i2, i3);
        return b.ToMesh("Plane");
    }

    /// <summary>Two hemispheres of <paramref name="radius"/> joined by a straight part of <paramref name="middle"/> (0 gives a sphere).</summary>
    public static Mesh Capsule(float radius, float middle, string name, int segments, int rings)
    {
        var b = new MeshBuilder();
        var rows = new List<int[]>();
        var half = middle / 2f;
        // Rings from the top pole to the bottom pole; the equator row is doubled when there is a straight part.
        var latitudes = new List<(float angle, float offset)>();
        // With 4 rings the angle goes from 0 at the top pole to a quarter turn at the equator in
        // five rows.
        for (var r = 0; r <= rings; r++) latitudes.Add((MathF.PI / 2f * r / rings, half));
        // Starting at 0 repeats the equator at the lower offset, so the straight part lies between
        // the two rows. A sphere starts at 1, because both rows would coincide: 9 rows for 4
        // rings, against 10 for a capsule.
        for (var r = middle > 0 ? 0 : 1; r <= rings; r++) latitudes.Add((MathF.PI / 2f + MathF.PI / 2f * r / rings, -half));
        foreach (var (angle, offset) in latitudes)
        {
            // The extra vertex repeats the first one's place at a full turn, so the last segment
            // needs no wrap to index 0.
            var row = new int[segments + 1];
            var y = MathF.Cos(angle);
            var ringRadius = MathF.Sin(angle);
            for (var s = 0; s <= segments; s++)
            {
                var phi = 2f * MathF.PI * s / segments;
                var n = new Vector3(ringRadius * MathF.Cos(phi), y, ringRadius * MathF.Sin(phi));
                row[s] = b.Vertex(n * radius + new Vector3(0, offset, 0), n);
            }
            rows.Add(row);
        }
        for (var r = 0; r + 1 < rows.Count; r++)
            for (var s = 0; s < segments; s++)
            {
                int a = rows[r][s], c = rows[r][s + 1], d = rows[r + 1][s + 1], e = rows[r + 1][s];
                b.QuadSafe(a, c, d, e);
            }
        return b.ToMesh(name);
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        var h = height / 2f;
        // Each segment adds ten vertices of its own: four with sideways normals for the wall and
        // three for each cap with vertical ones, which keeps the rim a hard edge.
        for (var s = 0; s < segments; s++)
        {
            float p0 = 2f * MathF.PI * s / segments, p1 = 2f * MathF.PI * (s + 1) / segments;
            var n0 = new Vector3(MathF.Cos(p0), 0, MathF.Sin(p0));
            var n1 = new Vector3(MathF.Cos(p1), 0, MathF.Sin(p1));
            var a = b.Vertex(n0 * radius + new Vector3(0, -h, 0), n0);
            var c = b.Vertex(n1 * radius + new Vector3(0, -h, 0), n1);
            var d = b.Vertex(n1 * radius + new Vector3(0, h, 0), n1);
            var e = b.Vertex(n0 * radius + new Vector3(0, h, 0), n0);
            b.Quad(a, c, d, e);
            foreach (var y in new[] { h, -h })
            {
                var up = new Vector3(0, MathF.Sign(y), 0);
                var centre = b.Vertex(new Vector3(0, y, 0), up);
                var r0 = b.Vertex(n0 * radius + new Vector3(0, y, 0), up);
                var r1 = b.Vertex(n1 * radius + new Vector3(0, y, 0), up);
                b.Triangle(centre, r0, r1);
            }
        }
        return b.ToMesh("Cylinder");
    }

    /// <summary>A quad that may have collapsed corners (at the poles); degenerate halves are skipped.</summary>
    void QuadSafe(int a, int b, int c, int d)
    {
        // At the top pole a and b coincide, so only the second half is added; at the bottom pole c
        // and d do, so only the first is. The threshold absorbs rounding, as the sine of a half
        // turn is not exactly 0.
        if (Area(a, b, c) > 1e-10f) Triangle(a, b, c);
        if (Area(a, c, d) > 1e-10f) Triangle(a, c, d);
    }

    /// <summary>
    /// Squared length of the cross product, that is four times the squared area; good only for
    /// comparing with a tiny limit.
    /// </summary>
    float Area(int a, int b, int c) => Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]).LengthSquared();
}
