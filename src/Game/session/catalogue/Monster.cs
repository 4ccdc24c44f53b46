/*
 * Holds one monster's authored stats as plain fields; a number the row leaves out stays 0 and a
 * string stays empty, not null.
 */
namespace Game.session.catalogue;

/// <summary>Catalogue definition of a monster; <see cref="model"/> names its model template.</summary>
public class Monster
{
    public int monsterid;
    public string monstername = "";
    /// <summary>
    /// Left unset this is Normal, the zero value, so the other kinds must be named.
    /// </summary>
    public MonsterType monstertype;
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
    public string model = "";
}
