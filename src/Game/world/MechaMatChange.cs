/*
 * Sets the plate materials once, in Start, by the nation of the local player when the mech is
 * flagged isplayer, otherwise of the NetworkTransformReceive found upwards from it.
 */
using Engine;
using Engine.Rendering;
using Game.session;
using Game.session.records;

namespace Game.world;

/// <summary>Colours a mech's arm, body and leg by its rider's nation.</summary>
public class MechaMatChange : Behaviour
{
    public SkinnedMeshRenderer? skinarm, skinbody, skinleg;
    /// <summary>
    /// Indexed by Races value; MechTemplates.Build fills them in its colour table's order.
    /// </summary>
    public Material[] armmats = [], bodymats = [], legmats = [];

    protected override void Start()
    {
        var nation = (int)RiderNation();
        Apply(skinarm, armmats, nation);
        Apply(skinbody, bodymats, nation);
        Apply(skinleg, legmats, nation);
    }

    Races RiderNation()
    {
        // isplayer must be set before Start runs, since the nation is not read again.
        if (GetComponent<MechaController>() is { isplayer: true }) return DatabaseManager.instance?.userdata.selectrace ?? Races.Human;
        return GetComponentInParent<NetworkTransformReceive>(includeInactive: true)?.userdata.selectrace ?? Races.Human;
    }

    static void Apply(SkinnedMeshRenderer? renderer, Material[] mats, int nation)
    {
        if (renderer is null) return;
        // With three materials, nation 3 only logs a warning and the renderer keeps its current
        // material.
        if (nation < 0 || nation >= mats.Length)
        {
            Log.Warning($"mech has no material for nation {nation}");
            return;
        }
        renderer.material = mats[nation];
    }
}
