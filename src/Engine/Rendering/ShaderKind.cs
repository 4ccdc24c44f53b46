namespace Engine.Rendering;

public enum ShaderKind
{
    /// <summary>Opaque, lit by the ambient colour and one sun.</summary>
    Diffuse,
    /// <summary>Lit like diffuse, blended over what is behind by the colour's alpha (its opacity).</summary>
    Transparent,
    /// <summary>Drawn as it is, with no lighting.</summary>
    Unlit,
}
