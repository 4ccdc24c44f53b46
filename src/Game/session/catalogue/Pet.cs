/*
 * Holds one spirit's authored row: its own combat stats, its healing ranges and times, and a
 * separate group of added attack and defence values.
 */
namespace Game.session.catalogue;

/// <summary>Catalogue definition of a spirit.</summary>
public class Pet
{
    public int petid;
    public string petname = "";
    public string petdesc = "";
    /// <summary>
    /// Zero is Healing, so a row without a type reads as a healer.
    /// </summary>
    public PetType pettype;
    public PetAtkType petatktype;
    public float petrange;
    public float petatkrange;
    public int maxhp;
    public int regenhp;
    public int patk;
    public int pdef;
    public int matk;
    public int mdef;
    public float movespeed;
    public float atkspeed;
    public float critical;
    public float block;
    public int minhealhp;
    public int maxhealhp;
    public int healhptime;
    public int minhealmp;
    public int maxhealmp;
    public int healmptime;
    /// <summary>
    /// Kept apart from patk above, which is the spirit's own stat.
    /// </summary>
    public int patkadd;
    public int pdefadd;
    public int matkadd;
    public int mdefadd;
    public string spawnmessage = "";
    public string peticon = "";
    public string prefabpet = "";
}
