using Game.world;

namespace Game.session.records;

/// <summary>The state of one nation tower: set up in the map scene, its HP and holder updated by the server.</summary>
public class NationTowerData
{
    public int towerid;
    public NetworkTransformReceive? networktrans;
    public NationTowerModel? nationtowermodel;
    public int curhp;
    public int maxhp;
    public int race;
    public int winrace;
}
