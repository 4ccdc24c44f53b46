using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Game.session.catalogue;
using Game.world.audio;
using Color = Engine.Color;

namespace Game.world.effects;

// The effects that carry scripts: the iron guard and the charge on the limbs, camouflage, the two-stage bolt,
// projectiles, hit volumes, the speed and taunt marks, and the buff markers over their carriers.
public static partial class EffectTemplates
{
    /// <summary>The skills whose effects carry a script of their own.</summary>
    public const int GroundSlamSkill = 2, IronWillSkill = 4, PowerShotSkill = 13, CamouflageSkill = 17, FireballSkill = 19,
        FrostNovaSkill = 20, LightningSkill = 21, CleaveSkill = 25, WhirlwindSkill = 26, ChargeSkill = 28, WarCrySkill = 30, SprintSkill = 32;
    /// <summary>The buff whose effect guards its carrier's limbs.</summary>
    public const int GuardiansWallBuff = 12;

    public const string IronGuardLimb = "fx_limb_ironguard", ChargeLimb = "fx_limb_charge";
    /// <summary>How far above its carrier's feet a buff's marker floats.</summary>
    public const float MarkerHeight = 2.3f;
    /// <summary>The bolt's two stages: the stream is sent, then the charge gives way to it.</summary>
    public const float BoltSendAt = 0.3f, BoltShowAt = 0.6f, StreamSpeed = 30f;

    static readonly Color IronGuardColour = new(0.6f, 0.8f, 1f), ChargeColour = new(1f, 0.45f, 0.1f);
    static readonly Lazy<AudioClip> ImpactSound = new(() => SoundSynth.Attacked(0));

    static void RegisterLimbEffects()
    {
        Templates.Register(IronGuardLimb, () => Limb(IronGuardLimb, IronGuardColour));
        Templates.Register(ChargeLimb, () => Limb(ChargeLimb, ChargeColour));
    }

    static Func<GameObject> SkillBuilder(Catalogue catalogue, string name, int skillid, Color colour)
    {
        var skill = catalogue.GetSkillById(skillid);
        // A lasting effect lives as long as the skill's buff.
        var seconds = catalogue.GetBuffById(skill?.buffid ?? 0)?.maxbufftime is > 0 and var time ? (float)time : SkillSeconds;
        if (skillid == LightningSkill)
        {
            var stream = Templates.Register(name + "_stream", () => Stream(name + "_stream", colour));
            return () => Bolt(name, colour, stream);
        }
        return skillid switch
        {
            IronWillSkill => () => IronGuard(name, colour, seconds),
            CamouflageSkill => () => Camouflage(name, colour, seconds),
            ChargeSkill => () => Charge(name, colour),
            PowerShotSkill or FireballSkill => () => Projectile(name, colour),
            GroundSlamSkill or FrostNovaSkill or CleaveSkill or WhirlwindSkill => () => HitVolume(name, colour, skill?.radius ?? 1f),
            SprintSkill => () => Marked<Script_Speed>(name, colour),
            WarCrySkill => () => Marked<Script_Taunt>(name, colour),
            _ => () => Skill(name, colour),
        };
    }

    // A glow that stays with the bone it sits on.
    static GameObject Limb(string name, Color colour)
    {
        var root = new GameObject(name);
        root.AddComponent(new ParticleSystem { startColor = colour, emissionRate = 14f, startLifetime = 0.4f, startSpeed = 0.3f, spread = 180f, startSize = 0.09f });
        return root;
    }

    // A burst where the caster stands; the object then only lasts.
    static GameObject Lasting(string name, Color colour, float seconds)
    {
        var root = Mover(name, seconds);
        root.AddComponent(new ParticleSystem { loop = false, duration = 0.3f, startColor = colour, emissionRate = 120f, startLifetime = 0.6f, startSpeed = 3f, spread = 180f, startSize = 0.15f });
        return root;
    }

    static GameObject IronGuard(string name, Color colour, float seconds)
    {
        var root = Lasting(name, colour, seconds);
        root.tag = Script_Camoflage.IronGuardTag;
        var guard = new GameObject("IronGuard", root.transform);
        guard.AddComponent(new Script_IronGuard { PrefabIronGuardEffect = Templates.Get(IronGuardLimb) });
        return root;
    }

    static GameObject Camouflage(string name, Color colour, float seconds)
    {
        var root = Lasting(name, colour, seconds);
        root.AddComponent(new Script_Camoflage { PrefabCamoflage = root });
        return root;
    }

    static GameObject Charge(string name, Color colour)
    {
        var root = Skill(name, colour);
        root.AddComponent(new Script_Charge_new { SE = root.GetComponent<SkillEffect>(), PrefabChargeEffect = Templates.Get(ChargeLimb) });
        return root;
    }

    // Played at the target: a charge gathers overhead, sends its stream down and then gives way to the stream.
    static GameObject Bolt(string name, Color colour, Template stream)
    {
        var root = Mover(name, SkillSeconds);
        var arcane = new GameObject("Arcane", root.transform);
        Core(arcane, new Vector3(0f, 4f, 0f), 0.8f, colour);
        var shown = Engine.Object.Instantiate(stream, root.transform);
        shown.SetActive(false);
        var start = new GameObject("Start", root.transform);
        start.transform.localPosition = new Vector3(0f, 3f, 0f);
        var end = new GameObject("End", root.transform);
        root.AddComponent(new Script_Arcane { PrefabArcane = arcane, PrefabBloodStream = shown, startpos = start.transform, endpos = end.transform });
        var controller = new AnimatorController(name);
        controller.AddLayer("Base Layer").AddState("Bolt", SkillSeconds, loop: false).Event(BoltSendAt, nameof(Script_Arcane.SpawnBloodStream)).Event(BoltShowAt, nameof(Script_Arcane.ActiveBloodStream));
        root.AddComponent(new Animator { runtimeAnimatorController = controller });
        return root;
    }

    static GameObject Stream(string name, Color colour)
    {
        var root = new GameObject(name);
        root.AddComponent(new SkillEffect { destroytime = SkillSeconds - BoltShowAt, speed = StreamSpeed });
        var column = new GameObject("Column", root.transform);
        column.transform.localPosition = new Vector3(0f, 1f, 0f);
        column.transform.localScale = new Vector3(0.3f, 1f, 0.3f);
        column.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cylinder), material = new Material(name, colour, ShaderKind.Unlit) });
        root.AddComponent(new ParticleSystem { startColor = colour, emissionRate = 60f, startLifetime = 0.3f, startSpeed = 4f, spread = 180f, startSize = 0.15f });
        return root;
    }

    // Flies from the caster; its body ends with an impact on the first character it touches.
    static GameObject Projectile(string name, Color colour)
    {
        var root = Mover(name, SkillSeconds);
        var body = new GameObject("Body", root.transform);
        Glow(body, colour);
        var impact = new GameObject("Impact", root.transform);
        var sfx = (Audio_Skill)impact.AddComponent(new Audio_Skill { audiosrc = impact.AddComponent<AudioSource>(), audio1 = ImpactSound.Value });
        Trigger(root, 0.4f);
        root.AddComponent(new Script_MagisShoot { deactiveObject = body, sfx = sfx });
        return root;
    }

    // Strikes everyone within the skill's radius once.
    static GameObject HitVolume(string name, Color colour, float radius)
    {
        var root = Skill(name, colour);
        Trigger(root, radius);
        root.AddComponent(new AttackTrigger { prefabdmg = Templates.Get(HitSpark(0)) });
        return root;
    }

    // The body lets the volume meet the characters' volumes, which carry none.
    static void Trigger(GameObject owner, float radius)
    {
        owner.AddComponent(new SphereCollider { center = new Vector3(0f, 1f, 0f), radius = radius, isTrigger = true });
        owner.AddComponent(new Rigidbody { isKinematic = true, useGravity = false });
    }

    static GameObject Marked<T>(string name, Color colour) where T : Behaviour, new()
    {
        var root = Skill(name, colour);
        root.AddComponent(new T());
        return root;
    }

    // A buff's marker over its carrier's head, moved sideways by its Script_Charge when the carrier has more.
    static void Marker(GameObject buff, Color colour)
    {
        var above = new GameObject("Above", buff.transform);
        above.transform.localPosition = new Vector3(0f, MarkerHeight, 0f);
        var marker = new GameObject("Marker", above.transform);
        Core(marker, Vector3.Zero, 0.16f, colour);
        buff.AddComponent(new Script_Charge { _targetMove = marker.transform });
    }
}
