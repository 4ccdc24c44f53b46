/*
 * Plain data for one row of the buffs table, with no logic of its own. Catalogue finds a row by
 * its buffid, and skills, skill levels and items point to it through their own buff id fields.
 */
namespace Game.session.catalogue;

/// <summary>Catalogue definition of a buff. Percent fields are in percent; durations in seconds.</summary>
public class Buff
{
    /// <summary>
    /// Must be above 0, or loading the catalogue fails; CatalogueChecker reads 0 in a reference as
    /// no buff.
    /// </summary>
    public int buffid;
    public int groupbuffid;
    public int level;
    public string buffname = "";
    public string buffdesc = "";
    public BuffType bufftype;
    public BuffHitType hittype;
    public int maxhpadd;
    public int maxmpadd;
    public int regenhpadd;
    public int regenmpadd;
    public int patkadd;
    public int pdefadd;
    public int matkadd;
    public int mdefadd;
    public float movespeedadd;
    public float atkspeedadd;
    public int atkdamageadd;
    public int defdamageadd;
    public float maxhppercent;
    public float maxmppercent;
    public float patkpercent;
    public float pdefpercent;
    public float matkpercent;
    public float mdefpercent;
    public float movespeedpercent;
    public float atkspeedpercent;
    public float atkdamagepercent;
    public float defdamagepercent;
    public int immunenormalatktime;
    public int immunephysicaltime;
    public int immunemagicaltime;
    public float maxbufftime;
    /// <summary>
    /// A blank name still loads, but CatalogueChecker reports it.
    /// </summary>
    public string bufficon = "";
    public string buffprefab = "";
}
