using Engine.Rendering;

namespace Engine.UI;

/// <summary>Shows what a camera drew into a render texture (a minimap, a character preview), stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? texture;
}
