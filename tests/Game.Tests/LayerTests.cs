using System.Reflection;

namespace Game.Tests;

// The engine and the wire client stand alone: neither may ever reference the game, nor each other.
public class LayerTests
{
    [Theory]
    [InlineData("Engine", new[] { "Game", "Net", "Desktop", "LocalServer" })]
    [InlineData("Net", new[] { "Game", "Engine", "Desktop", "LocalServer" })]
    public void Lower_layers_reference_nothing_above_them(string assembly, string[] forbidden)
    {
        var refs = Assembly.Load(assembly).GetReferencedAssemblies().Select(r => r.Name).ToList();
        Assert.Empty(refs.Intersect(forbidden));
    }
}
