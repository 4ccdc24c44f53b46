namespace Engine.Physics;

/// <summary>A set of layers, one bit per layer (0 to 31), with names for the layers a game gives names to.</summary>
public struct LayerMask
{
    public const int IgnoreRaycastLayer = 2;

    static readonly string[] builtIn = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI"];
    static readonly string[] names = new string[32];

    public int value;

    static LayerMask() => ResetNames();

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new() { value = value };

    /// <summary>Gives a layer a name (layers 0 to 5 come named).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is >= 0 and < 32) names[layer] = name;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(names, name);

    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    internal static void ResetNames()
    {
        Array.Fill(names, "");
        builtIn.CopyTo(names, 0);
    }
}
