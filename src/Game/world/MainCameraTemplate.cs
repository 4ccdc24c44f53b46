using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

namespace Game.world;

/// <summary>
/// The map's main camera: the orbit camera with its listener, the target-sensing volume reaching forward, and the
/// underwater view (after the orbit, so it sees where the camera ends up).
/// </summary>
public static class MainCameraTemplate
{
    public const string Name = "Main Camera";

    public static Template Register() => Templates.Register(Name, Build);

    static GameObject Build()
    {
        var root = new GameObject(Name) { tag = "MainCamera" };
        // The minimap's icons are for the minimap camera only.
        root.AddComponent(new Camera { fieldOfView = 60f, nearClipPlane = 0.1f, farClipPlane = 500f, cullingMask = ~(1 << MiniMapIcons.Layer) });
        root.AddComponent<AudioListener>();
        root.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0f, 0f, 22f), size = new Vector3(6f, 6f, 24f) });
        // Trigger pairs need a body on one side: the box meets the entities' sensing volumes through this one.
        root.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        root.AddComponent(new CameraMovement { CollisionLayer = Physics.DefaultRaycastLayers });
        root.AddComponent<CameraUnderwater>();
        return root;
    }
}
