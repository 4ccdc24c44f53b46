using Engine;
using Engine.Physics;

namespace Game.world.effects;

/// <summary>A projectile: the first character it touches, other than its caster, ends it with its impact sound.</summary>
public sealed class Script_MagisShoot : Behaviour
{
    public GameObject? deactiveObject;
    public Audio_Skill? sfx;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!EffectContact.Strikes(this, other)) return;
        sfx?.playaudio1();
        Destroy(deactiveObject);
    }
}
