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
        first.material.color = Color.red;

        Assert.Equal("Default", second.material.name);
        Assert.NotEqual(Color.red, second.material.color);
        Assert.Same(first.material, first.materials[0]);

        var own = new Material("Own", Color.green);
        var given = new MeshRenderer { material = own };
        Assert.Equal([own], given.materials);
    }
}
