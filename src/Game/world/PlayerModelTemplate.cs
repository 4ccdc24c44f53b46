using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;

namespace Game.world;

/// <summary>The local player's root object: controller, body physics, sound source and listener, packet sender and an animator the body's controller moves into.</summary>
public static class PlayerModelTemplate
{
    public const string Name = "PlayerModel";

    public static Template Register() => Templates.Register(Name, Build);

    static GameObject Build()
    {
        var root = new GameObject(Name) { tag = "Player" };
        root.AddComponent<Rigidbody>();
        root.AddComponent(new CapsuleCollider { center = new Vector3(0f, 0.95f, 0f), radius = 0.35f, height = 1.9f });
        root.AddComponent<AudioSource>();
        // The controller switches the camera's ears off: the player carries the scene's listener instead.
        root.AddComponent<AudioListener>();
        root.AddComponent<Animator>();
        root.AddComponent<PlayerControl>();
        root.AddComponent<NetworkTransformSend>();
        MiniMapIcons.Build(root.transform, MiniMapIconType.Self);
        return root;
    }
}
