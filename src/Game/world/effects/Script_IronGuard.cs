using Engine;

namespace Game.world.effects;

/// <summary>
/// The iron guard of a skill object: glowing limbs on the caster while the object lasts. It sits on the first child
/// of the object tagged "ironguard", whose mover names the caster.
/// </summary>
public sealed class Script_IronGuard : LimbEffect
{
    public Template? PrefabIronGuardEffect;

    protected override void Start()
    {
        // The skill object only stands where its caster is; the bones are the caster's.
        var parent = transform.parent;
        _target = parent.Exists() && parent!.GetComponent<SkillEffect>() is { startpos: { } caster } ? caster : parent;
        FindBones();
        spawneffect();
    }

    /// <summary>Camouflage on hides the limb effects; off shows them again.</summary>
    public void enableEffect(bool camoActive)
    {
        if (camoActive) destroyeffect();
        else spawneffect();
    }

    public void spawneffect()
    {
        DestroyEffects();
        SpawnEffects(PrefabIronGuardEffect);
    }

    public void destroyeffect() => DestroyEffects();
}
