namespace Engine.Rendering;

/// <summary>An image a camera draws into instead of the screen (<see cref="Camera.targetTexture"/>), for a UI image to show.</summary>
public sealed class RenderTexture(int width, int height)
{
    public string name = "RenderTexture";
    public int width { get; } = Math.Max(1, width);
    public int height { get; } = Math.Max(1, height);
}
