using Game.session.catalogue;
using Game.session.records;

namespace Game.session;

// The catalogue lookups where the rest of the game reaches them; the tables and their rules live in Catalogue.
public partial class DatabaseManager
{
    public Item? GetItemById(int itemid) => catalogue.GetItemById(itemid);

    public Skill? GetSkillById(int skillid) => catalogue.GetSkillById(skillid);

    public SkillLevel? GetSkillLevelById(int skilllvid) => catalogue.GetSkillLevelById(skilllvid);

    public SkillLevel? GetSkillLevel(int skillid, int level) => catalogue.GetSkillLevel(skillid, level);

    public EmoAction? GetEmoActionById(int id) => catalogue.GetEmoActionById(id);

    public Buff? GetBuffById(int buffid) => catalogue.GetBuffById(buffid);

    public Monster? GetMonsterById(int monsterid) => catalogue.GetMonsterById(monsterid);

    public Npc? GetNpcById(int npcid) => catalogue.GetNpcById(npcid);

    public Mecha? FindMechaById(int mechid) => catalogue.FindMechaById(mechid);

    public Pet? FindPetById(int petid) => catalogue.FindPetById(petid);

    public PetSkill? GetPetSkillById(int id) => catalogue.GetPetSkillById(id);

    public GameEvent? FindGameEvent(int eventid) => catalogue.FindGameEvent(eventid);

    /// <summary>The icon of the local player's job.</summary>
    public JobIcon? FindJobIcon() => catalogue.FindJobIcon(userdata.selectjob);

    public JobIcon? FindJobIcon(JobType job) => catalogue.FindJobIcon(job);

    public JobIcon? FindJobIcon(int job) => catalogue.FindJobIcon(job);

    /// <summary>The model index of the local player's job, nation and sex.</summary>
    public int GetPlayerChildNumber() => GetPlayerChildNumber((int)userdata.selectrace, (int)userdata.selectjob, userdata.isMale);

    public int GetPlayerChildNumber(int race, int job, bool male) => Catalogue.GetPlayerChildNumber(race, job, male);

    public string GetFameRankIcon(int fame, Races race) => catalogue.GetFameRankIcon(fame, race);

    /// <summary>The camera box distance of the local player's job.</summary>
    public float GetPlayerMaxDistance() => Catalogue.GetPlayerMaxDistance(userdata.selectjob);
}
