using Engine;
using Engine.Physics;
using Game.ui.party;

namespace Game.world;

/// <summary>The trigger around a party teleporter NPC: the local player walking in is offered to summon his party there.</summary>
public sealed class PartyTeleporter : Behaviour
{
    public const float Radius = 3f;

    /// <summary>A trigger of <see cref="Radius"/> on a child of the NPC's object.</summary>
    public static void AddTo(GameObject npc)
    {
        var trigger = new GameObject("PartyTeleporter", npc.transform);
        trigger.AddComponent(new SphereCollider { isTrigger = true, radius = Radius });
        trigger.AddComponent<PartyTeleporter>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || PartyMemberDisplay.instance is not { } display) return;
        if (display.partysummonui is { } summon && GetComponentInParent<NetworkTransformReceive>() is { } npc) summon.npcid = npc.id;
        display.ShowCallParty();
    }
}
