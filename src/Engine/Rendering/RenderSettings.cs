namespace Engine.Rendering;

/// <summary>Scene-wide look: the sky, the ambient light, the sun and the fog.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultSky = new(0.45f, 0.65f, 0.9f);
    public static readonly Color DefaultAmbient = new(0.45f, 0.45f, 0.5f);

    public static Color skyColor = DefaultSky;
    public static Color ambientLight = DefaultAmbient;
    /// <summary>Direction the sunlight travels (towards the ground).</summary>
    public static System.Numerics.Vector3 sunDirection = System.Numerics.Vector3.Normalize(new(-0.4f, -1f, 0.3f));
    public static Color sunColor = new(0.75f, 0.72f, 0.65f);
    /// <summary>While on, the main view fades to <see cref="fogColor"/> with distance (exponential squared) and its sky is that colour.</summary>
    public static bool fog;
    public static Color fogColor = Color.gray;
    public static float fogDensity = 0.05f;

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
        fog = false;
        fogColor = Color.gray;
        fogDensity = 0.05f;
        Renderer.ResetAll();
        Camera.ResetAll();
    }
}
