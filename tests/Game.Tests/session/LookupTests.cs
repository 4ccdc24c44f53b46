/*
 * Compares the lookups of a DatabaseManager with the rows of Catalogue.current. The constructor
 * loads the catalogue, then the offline scene, and adds the owner last, so expected and actual
 * values come from the same tables. Assert.Same demands the very row object, so a lookup that
 * returned an equal copy would fail. The last test stands apart and builds a Skill from a server
 * object.
 */
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Net.Entities.Data;

namespace Game.Tests.session;

/// <summary>The catalogue lookups as the session owner offers them, the forms without arguments reading the local player.</summary>
[Collection(GameCollection.Name)]
public sealed class LookupTests : IDisposable
{
    readonly Session session = new();
    readonly DatabaseManager owner;

    public LookupTests()
    {
        // Catalogue.current is static, so it is set anew for each case instead of relying on what
        // an earlier test left there.
        Catalogue.current = Catalogue.Load(Catalogue.DefaultFolder);
        session.Load("Offline Map");
        owner = session.AddOwner();
    }

    public void Dispose() => session.Dispose();

    [Theory]
    [InlineData(JobType.Guardian)]
    [InlineData(JobType.Shooter)]
    [InlineData(JobType.Sorcerer)]
    [InlineData(JobType.Total)]
    public void The_forms_without_arguments_follow_the_local_players_job(JobType job)
    {
        owner.userdata.selectjob = job;
        Assert.Equal(Catalogue.GetPlayerMaxDistance(job), owner.GetPlayerMaxDistance());
        Assert.Same(Catalogue.current.FindJobIcon(job), owner.FindJobIcon());
        // For Total the two forms only have to agree with each other; the other jobs must also get
        // an icon that carries their own job.
        if (job != JobType.Total) Assert.Equal(job, owner.FindJobIcon()!.jobtype);
    }

    [Fact]
    public void The_session_owner_reaches_every_lookup_of_the_catalogue()
    {
        var c = Catalogue.current;
        // The first row of each table serves as the sample. A table without rows would throw here,
        // and a lookup has to return this row and not a later one with the same id.
        var item = c.dataitems.dbitems[0];
        var level = c.dataskillslevel.dbskillslevel[0];
        Assert.Same(item, owner.GetItemById(item.itemid));
        Assert.Same(c.dataskills.dbskills[0], owner.GetSkillById(c.dataskills.dbskills[0].skillid));
        Assert.Same(level, owner.GetSkillLevelById(level.skilllvid));
        Assert.Same(level, owner.GetSkillLevel(level.skillid, level.level));
        Assert.Same(c.dataemos.dbemoactions[0], owner.GetEmoActionById(c.dataemos.dbemoactions[0].id));
        Assert.Same(c.databuffs.dbbuffs[0], owner.GetBuffById(c.databuffs.dbbuffs[0].buffid));
        Assert.Same(c.datamonsters.dbmonsters[0], owner.GetMonsterById(c.datamonsters.dbmonsters[0].monsterid));
        Assert.Same(c.datanpcs.dbnpcs[0], owner.GetNpcById(c.datanpcs.dbnpcs[0].npcid));
        Assert.Same(c.datamechas.dbmechs[0], owner.FindMechaById(c.datamechas.dbmechs[0].mechid));
        Assert.Same(c.datapets.dbpets[0], owner.FindPetById(c.datapets.dbpets[0].petid));
        Assert.Same(c.datapetskills.petskills[0], owner.GetPetSkillById(c.datapetskills.petskills[0].id));
        Assert.Same(c.dataevents.dbevents[0], owner.FindGameEvent(c.dataevents.dbevents[0].eventid));
        // The int form must give the same icon as the enum form. The two lines after it expect
        // fixed results, 21 and 28, so changes to the icon order or the numbering show up here.
        Assert.Same(c.FindJobIcon(JobType.Healer), owner.FindJobIcon((int)JobType.Healer));
        Assert.Equal(c.famerankicons[21], owner.GetFameRankIcon(1001, Races.Human));
        Assert.Equal(28, owner.GetPlayerChildNumber((int)Races.Neo, (int)JobType.Sorcerer, false));
        Assert.Null(owner.GetItemById(-1));
    }

    [Fact]
    public void A_skill_made_from_a_server_object_reads_nothing_and_is_instant()
    {
        var o = new SFSObject();
        // The object carries a 7 so that the 0 below proves the constructor did not read it.
        o.PutInt("skillid", 7);
        var skill = new Skill(o);
        Assert.True(skill.instant);
        Assert.Equal(0, skill.skillid);
    }
}
