/*
 * Holds one nation tower's authored stats, while NationTowerData carries the tower's changing HP
 * and holder under the same towerid field name.
 */
namespace Game.session.catalogue;

/// <summary>Catalogue definition of a nation tower; <see cref="model"/> names its model template.</summary>
public class NationTower
{
    public int towerid;
    public string towername = "";
    public TowerType towertype;
    public bool fullidle;
    public int race;
    public bool aggresive;
    public int regenhp;
    public int regenmp;
    public int maxhp;
    public int maxmp;
    public int atktype;
    public int atkrange;
    public int patk;
    public int pdef;
    public int matk;
    public int mdef;
    public float movespeed;
    public float atkspeed;
    public float block;
    public float critical;
    public float respawntime;
    public float gold;
    /// <summary>
    /// NationTowerData has its own winrace, so writing one leaves the other as it was.
    /// </summary>
    public int winrace;
    public string model = "";
}
