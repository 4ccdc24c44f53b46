namespace Engine.Rendering;

/// <summary>Scene-wide look: the sky, the ambient light and the sun.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultSky = new(0.45f, 0.65f, 0.9f);
    public static readonly Color DefaultAmbient = new(0.45f, 0.45f, 0.5f);

    public static Color skyColor = DefaultSky;
    public static Color ambientLight = DefaultAmbient;
    /// <summary>Direction the sunlight travels (towards the ground).</summary>
    public static System.Numerics.Vector3 sunDirection = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
    public static Color sunColor = new(0.75f, 0.72f, 0.65f);

    static Material? sky;

    /// <summary>The sky material; setting one makes its colour the sky colour.</summary>
    public static Material? skybox
    {
        get => sky;
        set
        {
            sky = value;
            if (value is not null) skyColor = value.color;
        }
    }

    internal static void Reset()
    {
        sky = null;
        skyColor = DefaultSky;
        ambientLight = DefaultAmbient;
        sunDirection = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
        sunColor = new(0.75f, 0.72f, 0.65f);
        Renderer.ResetAll();
        Camera.ResetAll();
    }
}
