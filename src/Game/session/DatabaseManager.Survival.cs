using Engine;
using Game.world;
using Net.Entities.Data;

namespace Game.session;

// The survival zone's replies: "sr" eases the red circle to its new centre and size, "nx" shows the next circle,
// "ss" (the answer to the survival spawn) places both at once.
public partial class DatabaseManager
{
    void HandleSurvivalRedPosData(ISFSObject data)
    {
        if (SurvivalZone("sr") is not { } zone) return;
        zone.UpdateRadius(data.GetFloat("rr"), data.GetFloat("tr"), false);
        zone.UpdatePosition(data.GetFloat("x"), data.GetFloat("z"), false);
    }

    void HandleSurvivalNextPosData(ISFSObject data)
    {
        if (SurvivalZone("nx") is not { } zone) return;
        zone.UpdateRadius(data.GetFloat("rr"), data.GetFloat("tr"), false);
        zone.UpdateNextPosition(data.GetFloat("x"), data.GetFloat("z"));
    }

    void HandleSurvivalSpawnData(ISFSObject data)
    {
        if (SurvivalZone("ss") is not { } zone) return;
        var red = data.GetSFSObject(NetMessage.survivalredpos);
        zone.UpdateRadius(red.GetFloat("rr"), red.GetFloat("tr"), true);
        zone.UpdatePosition(red.GetFloat("x"), red.GetFloat("z"), true);
        var next = data.GetSFSObject(NetMessage.survivalnextpos);
        zone.UpdateNextPosition(next.GetFloat("x"), next.GetFloat("z"));
    }

    // A reply that comes while no survival map is loaded (after a map change) has no zone to move.
    static NetworkSurvivalZone? SurvivalZone(string cmd)
    {
        if (NetworkSurvivalZone.instance.Exists()) return NetworkSurvivalZone.instance;
        Log.Warning($"\"{cmd}\" without a survival zone in the scene: ignored");
        return null;
    }
}
