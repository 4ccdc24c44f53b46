using Engine;
using Game.session;

namespace Game.world;

/// <summary>The arena's nation barriers: every one stands except the local player's own nation's, which lets him through.</summary>
public sealed class ArenaBox : Behaviour
{
    /// <summary>One barrier per nation, index = <c>Races</c> value.</summary>
    public GameObject?[] racesbox = new GameObject?[3];

    protected override void Start()
    {
        var own = DatabaseManager.instance is { } db && db.Exists() ? (int)db.userdata.selectrace : -1;
        for (var i = 0; i < racesbox.Length; i++)
            if (racesbox[i].Exists()) racesbox[i]!.SetActive(i != own);
    }
}
