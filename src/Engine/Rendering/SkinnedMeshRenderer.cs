using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One renderer drawn as several rigid pieces, each a mesh carried by a bone: armour that covers both hands or both
/// feet is one renderer with one material. Each piece has its placement relative to its bone.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public readonly record struct Piece(Mesh mesh, Transform bone, Matrix4x4 offset)
    {
        public Matrix4x4 localToWorldMatrix => offset * bone.localToWorldMatrix;
    }

    public readonly List<Piece> pieces = new();

    public void AddPiece(Mesh mesh, Transform bone, Vector3 position, Vector3 scale) =>
        pieces.Add(new Piece(mesh, bone, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(position)));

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
