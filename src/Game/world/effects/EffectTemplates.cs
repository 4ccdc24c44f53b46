using System.Numerics;
using Engine;
using Engine.Audio;
using Game.world.audio;
using Engine.Rendering;
using Game.session.catalogue;
using Color = Engine.Color;

namespace Game.world.effects;

/// <summary>
/// The effect templates: each skill's and skill level's effect (a glowing core in a shower of sparks), each buff's
/// (a ring of rising sparks around the carrier's feet and a marker over the head) and the three hit sparks (on another
/// entity, critical, on the local player). Colours come from the ids, so effects of different skills and buffs look
/// apart. Some skills' and buffs' effects carry scripts of their own (EffectTemplates.Scripts.cs).
/// </summary>
public static partial class EffectTemplates
{
    static readonly Color[] SparkColours = [new(1f, 0.85f, 0.3f), new(1f, 0.25f, 0.15f), new(0.9f, 0.2f, 0.6f)];

    public static string HitSpark(int index) => "fx_hit_" + index;

    /// <summary>Needs the catalogue loaded: the effects are registered under its names.</summary>
    public static void Register(Catalogue catalogue)
    {
        RegisterLimbEffects();
        var skills = catalogue.dataskills.dbskills.Select(s => (s.prefabskill, s.skillid))
            .Concat(catalogue.dataskillslevel.dbskillslevel.Select(l => (l.prefabskill, l.skillid)));
        foreach (var (name, id) in skills.Where(s => s.prefabskill.Length > 0).DistinctBy(s => s.prefabskill))
            Templates.Register(name, SkillBuilder(catalogue, name, id, Hue(id)));
        foreach (var buff in catalogue.databuffs.dbbuffs.Where(b => b.buffprefab.Length > 0).DistinctBy(b => b.buffprefab))
        {
            var (name, id, colour) = (buff.buffprefab, buff.buffid, Hue(buff.buffid + 17));
            Templates.Register(name, () => Buff(name, id, colour));
        }
        for (var i = 0; i < SparkColours.Length; i++)
        {
            var (name, colour, size) = (HitSpark(i), SparkColours[i], i == 1 ? 1f : 0.7f);
            Templates.Register(name, () => Spark(name, colour, size));
        }
    }

    /// <summary>Seconds a skill's effect lives and the speed it flies at from caster to target.</summary>
    public const float SkillSeconds = 1.5f, SkillSpeed = 20f;

    static readonly Lazy<AudioClip> SkillSound = new(SoundSynth.Skill);

    static GameObject Skill(string name, Color colour)
    {
        var root = Mover(name, SkillSeconds);
        Glow(root, colour);
        return root;
    }

    /// <summary>A skill object's root: its mover with the lifetime, and its cast sound.</summary>
    static GameObject Mover(string name, float seconds)
    {
        var root = new GameObject(name);
        root.AddComponent(new SkillEffect { destroytime = seconds, speed = SkillSpeed });
        var source = root.AddComponent<AudioSource>();
        root.AddComponent(new Audio_Skill { audiosrc = source, audio1 = SkillSound.Value, onplay = true });
        return root;
    }

    static void Glow(GameObject owner, Color colour)
    {
        Core(owner, new Vector3(0f, 1f, 0f), 0.6f, colour);
        owner.AddComponent(new ParticleSystem { startColor = colour, emissionRate = 40f, startLifetime = 0.6f, startSpeed = 3f, spread = 180f, startSize = 0.2f });
    }

    static GameObject Buff(string name, int buffid, Color colour)
    {
        var root = new GameObject(name) { tag = Script_Charge.MarkerTag };
        root.AddComponent(new ParticleSystem { startColor = colour, emissionRate = 15f, startLifetime = 1.2f, startSpeed = 1.2f, spread = 15f, startSize = 0.12f });
        var ring = new GameObject("Ring", root.transform);
        ring.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        ring.transform.localScale = new Vector3(1.4f, 0.02f, 1.4f);
        ring.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Cylinder), material = new Material(name, colour with { a = 0.5f }, ShaderKind.Transparent) });
        Marker(root, colour);
        if (buffid == GuardiansWallBuff) root.AddComponent(new BuffEffectIronGuard { PrefabIronGuardEffect = Templates.Get(IronGuardLimb) });
        return root;
    }

    static GameObject Spark(string name, Color colour, float size)
    {
        var root = new GameObject(name);
        Core(root, new Vector3(0f, 1f, 0f), size, colour);
        var burst = new GameObject("Burst", root.transform);
        burst.transform.localPosition = new Vector3(0f, 1f, 0f);
        burst.AddComponent(new ParticleSystem { loop = false, duration = 0.15f, startColor = colour, emissionRate = 200f, startLifetime = 0.4f, startSpeed = 5f, spread = 180f, startSize = 0.1f });
        return root;
    }

    static void Core(GameObject owner, Vector3 at, float size, Color colour)
    {
        var core = new GameObject("Core", owner.transform);
        core.transform.localPosition = at;
        core.transform.localScale = new Vector3(size);
        core.AddComponent(new MeshRenderer { mesh = Mesh.Primitive(PrimitiveType.Sphere), material = new Material(owner.name, colour, ShaderKind.Unlit) });
    }

    // An even spread of bright hues by id.
    static Color Hue(int id)
    {
        var h = id * 0.618034f % 1f * 6f;
        var x = 1f - MathF.Abs(h % 2f - 1f);
        var (r, g, b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
        return new Color(0.3f + 0.7f * r, 0.3f + 0.7f * g, 0.3f + 0.7f * b);
    }
}
