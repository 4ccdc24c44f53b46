using Game.session.records;
using Net.Entities.Data;
namespace Game.session.catalogue;

/// <summary>Catalogue definition of a skill. The icon and the effect are named assets.</summary>
public class Skill
{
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
    public float maxcooldown;
    public int hpcost;
    public int mpcost;
    public int minhpheal;
    public int maxhpheal;
    public int minmpheal;
    public int maxmpheal;
    public int mindamage;
    public int maxdamage;
    public bool instant = true;
    public bool basickskill;
    public int buffid;
    public int buffid2;
    public int buffid3;
    public string skillicon = "";
    public string prefabskill = "";

    public Skill()
    {
    }

    /// <summary>Reads nothing from the server's object: the skill is the catalogue's, only the default is set.</summary>
    public Skill(ISFSObject _)
    {
    }
}
