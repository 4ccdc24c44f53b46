using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.world.effects;

/// <summary>A hit volume: every character it touches, other than its caster, gets one hit spark in the volume's lifetime.</summary>
public sealed class AttackTrigger : Behaviour
{
    public const float SparkSeconds = 1f;

    public readonly List<GameObject> AttackedObj = new();
    public Template? prefabdmg;

    protected override void OnTriggerEnter(Collider other)
    {
        var struck = other.gameObject;
        if (AttackedObj.Contains(struck) || !EffectContact.Strikes(this, other)) return;
        AttackedObj.Add(struck);
        if (prefabdmg is not null) Destroy(Instantiate(prefabdmg, struck.transform.position, Quaternion.Identity), SparkSeconds);
    }
}
