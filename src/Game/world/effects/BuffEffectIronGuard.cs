using Engine;

namespace Game.world.effects;

/// <summary>The iron guard of a buff: glowing limbs on the character that carries the buff object, while it lasts.</summary>
public sealed class BuffEffectIronGuard : LimbEffect
{
    public Template? PrefabIronGuardEffect;

    protected override void Start()
    {
        _target = transform.parent;
        FindBones();
        SpawnEffects(PrefabIronGuardEffect);
    }
}
