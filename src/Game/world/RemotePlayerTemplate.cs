using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;

namespace Game.world;

/// <summary>
/// The root of another player: receiving components, an animator that takes the body's controller over, its own
/// sound source, a trigger volume tagged "Enemy" (for target picking and water) and a hidden cast glow shown while a
/// charge runs. The body is added as a child.
/// </summary>
public static class RemotePlayerTemplate
{
    public const string Name = "Enemy";
    /// <summary>The layer of other players' roots, which a tap on the screen looks for.</summary>
    public const int Layer = 8;
    public const string LayerName = "Player";

    public static Template Register()
    {
        LayerMask.SetLayerName(Layer, LayerName);
        return Templates.Register(Name, Build);
    }

    static GameObject Build()
    {
        var root = new GameObject(Name) { tag = "Enemy", layer = Layer };
        root.AddComponent(new CapsuleCollider { center = new Vector3(0f, 0.95f, 0f), radius = 0.35f, height = 1.9f, isTrigger = true });
        // Moved by its packets, not by physics; the body lets its trigger meet the water's.
        root.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
        root.AddComponent<AudioSource>();
        root.AddComponent<Animator>();
        var receive = root.AddComponent<NetworkTransformReceive>();
        receive.minimapiconrender = MiniMapIcons.Build(root.transform, MiniMapIconType.Ally);
        var animator = root.AddComponent<NetworkAnimatorReceive>();
        animator.castsfx = CastGlow(root.transform);
        return root;
    }

    static GameObject CastGlow(Transform parent)
    {
        var glow = new GameObject("CastSfx", parent);
        glow.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        glow.transform.localScale = new Vector3(1.4f, 0.02f, 1.4f);
        glow.AddComponent(new MeshRenderer
        {
            mesh = Mesh.Primitive(PrimitiveType.Cylinder),
            material = new Material("CastSfx", new Color(0.55f, 0.8f, 1f, 0.5f), ShaderKind.Transparent),
        });
        glow.SetActive(false);
        return glow;
    }
}
