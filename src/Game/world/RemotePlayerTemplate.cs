using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;

namespace Game.world;

/// <summary>
/// The root of another player: receiving components, an animator that takes the body's controller over, its own
/// sound source and a trigger volume tagged "Enemy" (for target picking and water). The body is added as a child.
/// </summary>
public static class RemotePlayerTemplate
{
    public const string Name = "Enemy";

    public static Template Register() => Templates.Register(Name, Build);

    static GameObject Build()
    {
        var root = new GameObject(Name) { tag = "Enemy" };
        root.AddComponent(new CapsuleCollider { center = new Vector3(0f, 0.95f, 0f), radius = 0.35f, height = 1.9f, isTrigger = true });
        root.AddComponent<AudioSource>();
        root.AddComponent<Animator>();
        root.AddComponent<NetworkTransformReceive>();
        root.AddComponent<NetworkAnimatorReceive>();
        return root;
    }
}
