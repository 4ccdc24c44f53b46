using Engine;
using Engine.Physics;

namespace Game.world.effects;

/// <summary>What an effect's trigger strikes: a character (the local player or a remote entity) other than its caster.</summary>
public static class EffectContact
{
    /// <summary>The caster is where the effect's mover starts. Volumes of other kinds (the camera's, water) are passed through.</summary>
    public static bool Strikes(Component effect, Collider other)
    {
        if (!other.gameObject.CompareTag("Player") && !other.gameObject.CompareTag("Enemy")) return false;
        var caster = effect.GetComponentInParent<SkillEffect>()?.startpos;
        return !caster.Exists() || !other.transform.IsChildOf(caster!);
    }
}
