using Engine.Physics;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Color = Engine.Color;

namespace Game.world;

/// <summary>
/// The model templates of the catalogue's monsters, NPCs and spirits: bodies made of our humanoid or of
/// primitives, each root carrying the receiving component marked as an NPC entity or a spirit (with the spirit
/// controller), and an animator.
/// </summary>
public static class EntityTemplates
{
    /// <summary>Model name, four-legged or of our humanoid, colour, size.</summary>
    public static readonly (string model, bool beast, Color colour, float scale)[] Monsters =
    [
        ("monster_wolf", true, new(0.45f, 0.45f, 0.48f), 0.8f),
        ("monster_boar", true, new(0.45f, 0.3f, 0.2f), 0.9f),
        ("monster_goblin", false, new(0.35f, 0.6f, 0.25f), 0.7f),
        ("monster_goblin_chief", false, new(0.3f, 0.5f, 0.2f), 0.9f),
        ("monster_skeleton_archer", false, new(0.9f, 0.88f, 0.8f), 1f),
        ("monster_zombie", false, new(0.4f, 0.5f, 0.4f), 1f),
        ("monster_ghoul", false, new(0.5f, 0.45f, 0.55f), 1f),
        ("monster_death_knight", false, new(0.15f, 0.15f, 0.2f), 1.25f),
        ("monster_lich", false, new(0.45f, 0.25f, 0.6f), 1.1f),
        ("monster_golem", false, new(0.55f, 0.5f, 0.45f), 1.6f),
        ("monster_sentinel", false, new(0.6f, 0.65f, 0.7f), 1.3f),
        ("monster_gladiator", false, new(0.75f, 0.55f, 0.35f), 1.1f),
    ];

    public static readonly (string model, Color colour)[] Npcs =
    [
        ("npc_merchant", new(0.8f, 0.6f, 0.2f)),
        ("npc_blacksmith", new(0.35f, 0.3f, 0.3f)),
        ("npc_gatekeeper", new(0.2f, 0.4f, 0.7f)),
        ("npc_elder", new(0.85f, 0.85f, 0.9f)),
        ("npc_engineer", new(0.6f, 0.45f, 0.25f)),
        ("npc_quartermaster", new(0.3f, 0.5f, 0.35f)),
        ("npc_warden", new(0.5f, 0.2f, 0.2f)),
        ("npc_arena_master", new(0.7f, 0.3f, 0.6f)),
    ];

    public static readonly (string model, Color colour, PrimitiveType body)[] Spirits =
    [
        ("spirit_fairy", new(1f, 0.6f, 0.85f), PrimitiveType.Sphere),
        ("spirit_golem", new(0.55f, 0.5f, 0.45f), PrimitiveType.Cube),
        ("spirit_imp", new(0.85f, 0.25f, 0.15f), PrimitiveType.Capsule),
    ];

    public static void RegisterAll()
    {
        // Monsters and NPCs carry no weapon, so their bodies have no mounts.
        // The body's animator is taken out before it plays, so the controller goes straight to the root's.
        foreach (var (model, beast, colour, scale) in Monsters)
        {
            var name = model + " body";
            Templates.Register(model, () => Entity(model, beast ? Beast(name, colour) : Humanoid.Build(name, armour: colour, mounts: false), HumanoidControllers.Body(), scale, pet: false));
        }
        foreach (var (model, colour) in Npcs)
        {
            var name = model + " body";
            Templates.Register(model, () => Entity(model, Humanoid.Build(name, armour: colour, mounts: false), HumanoidControllers.Body(), 1f, pet: false));
        }
        foreach (var (model, colour, body) in Spirits)
        {
            var name = model + " body";
            Templates.Register(model, () => Entity(model, Spirit(name, colour, body), SpiritControllers.Spirit(), 1f, pet: true));
        }
    }

    static GameObject Entity(string model, GameObject body, AnimatorController controller, float scale, bool pet)
    {
        var root = new GameObject(model) { tag = "Enemy" };
        body.transform.SetParent(root.transform, false);
        body.transform.localScale = new Vector3(scale);
        if (body.GetComponent<Animator>() is { } animator)
        {
            // The root drives the body: its animator plays the body's controller. Nothing here hears its footsteps.
            root.AddComponent(new Animator { runtimeAnimatorController = controller, avatar = animator.avatar, warnMissingReceiver = false });
            Engine.Object.DestroyImmediate(animator);
        }
        var receive = (NetworkTransformReceive)root.AddComponent(new NetworkTransformReceive { isnpc = !pet, ispet = pet });
        // After the body, so that the labels find the body's renderer first.
        if (!pet) receive.minimapiconrender = MiniMapIcons.Build(root.transform, MiniMapIconType.Monster);
        // The own spirit runs it; another player's has it switched off.
        if (pet) root.AddComponent<PetController>();
        // Where its hit and block sounds come from.
        root.AddComponent<Engine.Audio.AudioSource>();
        // The sensing volume that target picking finds.
        root.AddComponent(new CapsuleCollider { center = new Vector3(0f, 0.9f, 0f), radius = 0.6f, height = 1.8f, isTrigger = true });
        return root;
    }

    static GameObject Beast(string name, Color colour)
    {
        var beast = new GameObject(name);
        var fur = new Material("Fur", colour);
        Part(beast, PrimitiveType.Cube, new(0, 0.6f, 0), new(0.5f, 0.45f, 1.1f), fur);
        Part(beast, PrimitiveType.Cube, new(0, 0.8f, 0.65f), new(0.35f, 0.35f, 0.4f), fur);
        foreach (var (x, z) in new[] { (-0.18f, 0.4f), (0.18f, 0.4f), (-0.18f, -0.4f), (0.18f, -0.4f) })
            Part(beast, PrimitiveType.Cube, new(x, 0.2f, z), new(0.12f, 0.4f, 0.12f), fur);
        beast.AddComponent(new Animator { avatar = new Avatar(name + "Avatar") });
        return beast;
    }

    /// <summary>The body of a spirit model alone, for a preview; null for a model not in <see cref="Spirits"/>.</summary>
    public static GameObject? SpiritBody(string model)
    {
        foreach (var (name, colour, body) in Spirits)
            if (name == model) return Spirit(model + " body", colour, body);
        return null;
    }

    static GameObject Spirit(string name, Color colour, PrimitiveType shape)
    {
        var spirit = new GameObject(name);
        Part(spirit, shape, new(0, 1.2f, 0), new(0.45f), new Material("Spirit", colour));
        spirit.AddComponent(new Animator { runtimeAnimatorController = SpiritControllers.Spirit(), avatar = new Avatar(name + "Avatar") });
        return spirit;
    }

    static void Part(GameObject owner, PrimitiveType type, Vector3 at, Vector3 scale, Material material)
    {
        var part = new GameObject(type.ToString(), owner.transform);
        part.transform.localPosition = at;
        part.transform.localScale = scale;
        part.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(type), material = material });
    }
}
