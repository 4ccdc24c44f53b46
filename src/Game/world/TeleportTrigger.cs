using Engine;
using Engine.Physics;
using Engine.UI;

namespace Game.world;

/// <summary>A place that offers one map move: entering it shows the teleport panel with only this place's button on.</summary>
public sealed class TeleportTrigger : Behaviour
{
    public GameObject? teleportui;
    public Button? btnteleport;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || !teleportui.Exists()) return;
        teleportui!.SetActive(true);
        foreach (var button in teleportui.GetComponentsInChildren<Button>(true))
            button.gameObject.SetActive(button == btnteleport);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player") || !teleportui.Exists()) return;
        teleportui!.SetActive(false);
    }
}
