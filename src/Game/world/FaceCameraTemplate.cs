using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.world;

/// <summary>The face camera carried on the local player's neck: it looks back at the face into a small texture.</summary>
public static class FaceCameraTemplate
{
    public const string Name = "FaceCamera";
    const int TextureSize = 128;

    public static Template Register() => Templates.Register(Name, Build);

    static GameObject Build()
    {
        var go = new GameObject(Name);
        go.transform.localPosition = new Vector3(0f, 0.15f, 0.6f);
        go.transform.localRotation = Rotations.Euler(0f, 180f, 0f);
        go.AddComponent(new Camera
        {
            fieldOfView = 30f,
            nearClipPlane = 0.05f,
            farClipPlane = 3f,
            clearFlags = CameraClearFlags.SolidColor,
            targetTexture = new RenderTexture(TextureSize, TextureSize) { name = Name },
        });
        return go;
    }
}
