namespace Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear to the sky colour of <see cref="RenderSettings"/>.</summary>
    Skybox,
    /// <summary>Clear to the camera's background colour.</summary>
    SolidColor,
}
