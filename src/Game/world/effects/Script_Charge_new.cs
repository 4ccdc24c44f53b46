using Engine;

namespace Game.world.effects;

/// <summary>A charge's glow on the caster's limbs, for as long as the skill's effect lives.</summary>
public sealed class Script_Charge_new : LimbEffect
{
    public SkillEffect? SE;
    public Template? PrefabChargeEffect;

    protected override void Start()
    {
        if (SE is null) return;
        _target = SE.startpos;
        FindBones();
        SpawnEffects(PrefabChargeEffect, SE.destroytime);
    }
}
