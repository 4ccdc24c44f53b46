using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One renderer drawn as several rigid pieces, each a mesh carried by a bone: armour that covers both hands or both
/// feet is one renderer with one material. Each piece has its placement relative to its bone.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    /// <summary>A mesh scaled, then moved, in its bone's space: held as the two vectors, half the size of a matrix.</summary>
    public readonly record struct Piece(Mesh mesh, Transform bone, Vector3 position, Vector3 scale)
    {
        /// <summary>The offset times the bone's world matrix, written out: the bone's axes scaled, its origin moved along them.</summary>
        public Matrix4x4 localToWorldMatrix
        {
            get
            {
                var b = bone.localToWorldMatrix;
                var x = new Vector4(b.M11, b.M12, b.M13, b.M14);
                var y = new Vector4(b.M21, b.M22, b.M23, b.M24);
                var z = new Vector4(b.M31, b.M32, b.M33, b.M34);
                var w = new Vector4(b.M41, b.M42, b.M43, b.M44) + x * position.X + y * position.Y + z * position.Z;
                x *= scale.X;
                y *= scale.Y;
                z *= scale.Z;
                return new Matrix4x4(x.X, x.Y, x.Z, x.W, y.X, y.Y, y.Z, y.W, z.X, z.Y, z.Z, z.W, w.X, w.Y, w.Z, w.W);
            }
        }
    }

    public readonly List<Piece> pieces = new();

    public void AddPiece(Mesh mesh, Transform bone, Vector3 position, Vector3 scale) => pieces.Add(new Piece(mesh, bone, position, scale));

    public override Bounds bounds
    {
        get
        {
            if (pieces.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            foreach (var p in pieces)
            {
                var b = p.mesh.bounds.Transformed(p.localToWorldMatrix);
                lo = Vector3.Min(lo, b.min);
                hi = Vector3.Max(hi, b.max);
            }
            return Bounds.FromMinMax(lo, hi);
        }
    }
}
