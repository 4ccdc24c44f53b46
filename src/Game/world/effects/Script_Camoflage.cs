/*
 * Finds the caster's iron guards by tag and by a mover that starts at the same transform, once
 * when the script starts and again when it is destroyed, and has the limb script on each guard's
 * first child remove or respawn its effects.
 */
using Engine;

namespace Game.world.effects;

/// <summary>While a camouflage lasts, its caster's iron guards show no limb effects.</summary>
public sealed class Script_Camoflage : Behaviour
{
    public const string IronGuardTag = "ironguard";

    /// <summary>The camouflage's skill object; its mover names the caster.</summary>
    public GameObject? PrefabCamoflage;
    public GameObject[] listironguard = [];
    public readonly List<GameObject> myironguardobject = new();

    protected override void Start() => EnableIronGuards(true);

    protected override void OnDestroy() => EnableIronGuards(false);

    void EnableIronGuards(bool camoActive)
    {
        // Searched afresh on both calls, since guards can come or go while the camouflage lasts.
        FindIronGuards();
        foreach (var ironguard in myironguardobject)
            if (ironguard.transform.childCount > 0 && ironguard.transform.GetChild(0).GetComponent<Script_IronGuard>() is { } script)
                script.enableEffect(camoActive);
    }

    void FindIronGuards()
    {
        myironguardobject.Clear();
        // Without a mover or an existing caster the list stays empty, so the caller's loop changes
        // nothing.
        if (PrefabCamoflage is null || PrefabCamoflage.GetComponent<SkillEffect>()?.startpos is not { } caster || !caster.Exists()) return;
        listironguard = GameObject.FindGameObjectsWithTag(IronGuardTag);
        foreach (var ironguard in listironguard)
            if (ironguard.GetComponent<SkillEffect>()?.startpos == caster) myironguardobject.Add(ironguard);
    }
}
