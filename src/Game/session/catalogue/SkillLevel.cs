/*
 * Describes one skill level as a complete row, repeating the fields of Skill instead of storing
 * differences, so a change to Skill does not carry over here.
 */
using Game.session.records;
namespace Game.session.catalogue;

/// <summary>Catalogue definition of one level of a skill.</summary>
public class SkillLevel
{
    public int skilllvid;
    public int level;
    public int skillid;
    public string skillname = "";
    public string skilldesc = "";
    public Races selectrace;
    public JobType selectjob;
    public SkillType skilltype;
    public SkillTarget skilltarget;
    public SkillStart skillstart;
    public HitType hittype;
    public float distance;
    public float radius;
    public float casttime;
    /// <summary>
    /// An int here but a float in Skill, so 1.5 fits there and not here.
    /// </summary>
    public int maxcooldown;
    public int hpcost;
    public int mpcost;
    public int minhpheal;
    public int maxhpheal;
    public int minmpheal;
    public int maxmpheal;
    public int mindamage;
    public int maxdamage;
    /// <summary>
    /// True unless the row says otherwise, as in Skill.
    /// </summary>
    public bool instant = true;
    public bool basickskill;
    public int buffid;
    public int buffid2;
    public int buffid3;
    public string skillicon = "";
    public string prefabskill = "";
}
