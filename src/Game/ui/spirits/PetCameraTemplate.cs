using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.session.catalogue;
using Game.world;
using Color = Engine.Color;

namespace Game.ui.spirits;

/// <summary>
/// The spirit preview: a camera far below the maps drawing into a texture, and before it one child per spirit id
/// (child i the body of spirit i, an empty node where the catalogue has none). The camera is on while the panel is open.
/// </summary>
public static class PetCameraTemplate
{
    public const string Name = "PetCamera";
    public const int TextureSize = 256;
    /// <summary>Beyond the far plane of the map camera, so the models are seen by this camera only.</summary>
    public static readonly Vector3 Place = new(0f, -2000f, 0f);
    static readonly Vector3 ModelAt = new(0f, -1.2f, 2.2f);
    public static readonly Color Background = new(0.12f, 0.14f, 0.2f);

    public static GameObject Build(Catalogue catalogue)
    {
        var root = new GameObject(Name);
        root.transform.position = Place;
        var display = root.AddComponent<PetCameraDisplay>();
        var camera = (Camera)root.AddComponent(new Camera
        {
            fieldOfView = 35f,
            nearClipPlane = 0.1f,
            farClipPlane = 8f,
            clearFlags = CameraClearFlags.SolidColor,
            backgroundColor = Background,
            targetTexture = new RenderTexture(TextureSize, TextureSize) { name = Name },
        });
        camera.enabled = false;
        display.previewcamera = camera;
        var content = new GameObject("Content", root.transform);
        content.transform.localPosition = ModelAt;
        content.transform.localRotation = Rotations.Euler(0f, 200f, 0f);
        display.content = content.transform;
        var last = catalogue.datapets.dbpets.Count == 0 ? 0 : catalogue.datapets.dbpets.Max(p => p.petid);
        for (var id = 0; id <= last; id++)
        {
            var body = catalogue.FindPetById(id) is { } pet ? EntityTemplates.SpiritBody(pet.prefabpet) : null;
            body ??= new GameObject("None");
            body.transform.SetParent(content.transform, false);
            body.SetActive(false);
        }
        return root;
    }
}
