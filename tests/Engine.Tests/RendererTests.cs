/*
 * Pins down how renderers hand out materials and where a skinned piece ends up in the world. The
 * material tests read and write the single material and the list in different orders and expect
 * both to show the same state. The placement test builds the expected matrix by hand and compares
 * it with the one the piece reports.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests;

[Collection("Engine")]
public class RendererTests
{
    [Fact]
    public void A_renderer_without_a_material_reads_a_default_of_its_own_and_one_given_a_material_keeps_it()
    {
        HeadlessHost.Create();
        var first = new GameObject("first").AddComponent<MeshRenderer>();
        var second = new GameObject("second").AddComponent<MeshRenderer>();
        // Reading material on a renderer that was given none yields a default to write to.
        // Colouring it red must leave the second renderer's default alone, so the two can't share
        // one object.
        first.material.color = Color.red;

        Assert.Equal("Default", second.material.name);
        Assert.NotEqual(Color.red, second.material.color);
        Assert.Same(first.material, first.materials[0]);

        var own = new Material("Own", Color.green);
        var given = new MeshRenderer { material = own };
        Assert.Equal([own], given.materials);
    }

    [Fact]
    public void The_first_material_and_the_list_stay_one_whichever_is_read_or_set_first()
    {
        HeadlessHost.Create();
        var (a, b, c) = (new Material("A", Color.red), new Material("B", Color.green), new Material("C", Color.blue));
        var renderer = new MeshRenderer { material = a };
        Assert.Equal([a], renderer.materials);
        renderer.material = b;
        Assert.Equal([b], renderer.materials);
        // Writes into the returned list itself, with no setter called, so materials has to hand
        // out its live storage and not a copy.
        renderer.materials[0] = c;
        Assert.Same(c, renderer.material);
        // An emptied list falls back to a default on the next read of material, and that default
        // then counts as the list's one entry.
        renderer.materials = [];
        Assert.Equal("Default", renderer.material.name);
        Assert.Single(renderer.materials);
    }

    // A piece is scaled, then moved, in its bone's space, whatever the bone's turn and scale.
    [Fact]
    public void A_piece_is_placed_by_its_offset_in_its_bone_space()
    {
        HeadlessHost.Create();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(3, 1, -2);
        parent.transform.rotation = Rotations.Euler(10, 70, -25);
        parent.transform.localScale = new Vector3(1.5f, 0.8f, 2f);
        var bone = new GameObject("bone", parent.transform).transform;
        bone.localPosition = new Vector3(0.2f, -0.4f, 0.1f);
        bone.localRotation = Rotations.Euler(-30, 5, 60);
        var skin = new GameObject("skin").AddComponent<SkinnedMeshRenderer>();
        skin.AddPiece(Mesh.Primitive(PrimitiveType.Cube), bone, new Vector3(0.1f, -0.2f, 0.3f), new Vector3(0.5f, 2f, 0.25f));

        // System.Numerics applies the leftmost matrix first: scale, offset, then the bone. The
        // point (1, 0, 0) becomes (0.5, 0, 0), then (0.6, -0.2, 0.3) in bone space. With the order
        // swapped, the offset would be scaled too.
        var expected = Matrix4x4.CreateScale(0.5f, 2f, 0.25f) * Matrix4x4.CreateTranslation(0.1f, -0.2f, 0.3f) * bone.localToWorldMatrix;
        var actual = skin.pieces[0].localToWorldMatrix;
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                Assert.Equal(expected[r, c], actual[r, c], 4);
    }
}
