namespace Game.session.catalogue;

/// <summary>Catalogue definition of a mech; while ridden its stats are the rider's totals.</summary>
public class Mecha
{
    public int mechid;
    public string mechname = "";
    public int maxhp;
    public int maxmp;
    public int regenhp;
    public int regenmp;
    public int patk;
    public int matk;
    public int pdef;
    public int mdef;
    public float movespeed;
    public float atkspeed;
    public float crit;
    public float block;
    public string prefabmech = "";
}
