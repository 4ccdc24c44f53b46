using LocalServer.Accounts;
using LocalServer.Core;
using LocalServer.Items;
using LocalServer.Storage;
using Net.Entities.Data;

namespace LocalServer.Skills;

/// <summary>
/// The skill book's requests, checked here: "upsk" learns a skill of the job (or of every job) at level 1, or raises
/// a learned one by a level up to the top, and takes one held book of that skill; raising a level spends a skill point
/// below the maximum. "delsk" forgets a learned skill and gives back its points. Basic skills are neither. Both answer
/// with the learned skills ("usd") once written.
/// </summary>
public sealed class SkillBookCommands
{
    public const string NoBook = "Skill Book Not Found", NoPoints = "Not Enough Skill Poin";

    readonly GameServer server;
    readonly SkillCommands skills;
    readonly ItemCommands items;
    readonly AccountService accounts;
    readonly LobbyCommands lobby;

    public SkillBookCommands(GameServer server, SkillCommands skills, ItemCommands items, LobbyCommands lobby)
    {
        (this.server, this.skills, this.items, this.lobby, accounts) = (server, skills, items, lobby, lobby.Accounts);
        server.On("upsk", Upgrade);
        server.On("delsk", Delete);
    }

    // The skill named by "i", when the character may change it.
    (StoredCharacter c, StoredBag bag, int skillid, int level)? Changeable(ServerUser user, ISFSObject p, string cmd)
    {
        var skillid = p.GetInt("i");
        if (items.Character(user) is not { Bag: { } bag } c || !skills.Learnable(c.Job, skillid) || skills.IsBasic(skillid))
        {
            server.Refuse(user, cmd, $"skill {skillid}");
            return null;
        }
        return (c, bag, skillid, skills.LevelOf(c, c.Job, skillid));
    }

    Task? Upgrade(ServerUser user, ISFSObject p)
    {
        if (Changeable(user, p, "upsk") is not var (c, bag, skillid, level)) return null;
        if (level >= SkillCommands.TopLevel)
        {
            server.Refuse(user, "upsk", $"skill {skillid} at the top level");
            return null;
        }
        var book = bag.Stacks.FindIndex(0, Math.Min(bag.MaxSlot, bag.Stacks.Count),
            s => s.Amount > 0 && items.Catalogue.Item(s.ItemId) is { Type: "SkillBook" } row && row.SkillId == skillid);
        if (book < 0)
        {
            lobby.Info(user, NoBook);
            return null;
        }
        if (level > 0 && c.CurSkillPoin >= c.MaxSkillPoin)
        {
            lobby.Info(user, NoPoints);
            return null;
        }
        Stacks.TakeFrom(bag.Stacks[book], 1);
        if (level > 0) c.CurSkillPoin++;
        c.SkillLevels[skillid] = level + 1;
        return Answer(user, c, skillid, [book]);
    }

    Task? Delete(ServerUser user, ISFSObject p)
    {
        if (Changeable(user, p, "delsk") is not var (c, _, skillid, level)) return null;
        if (level <= 0)
        {
            server.Refuse(user, "delsk", $"skill {skillid} not learned");
            return null;
        }
        c.CurSkillPoin = Math.Max(0, c.CurSkillPoin - (level - 1));
        c.SkillLevels[skillid] = 0;
        return Answer(user, c, skillid, []);
    }

    async Task Answer(ServerUser user, StoredCharacter c, int skillid, List<int> changed)
    {
        await accounts.Store(db => db.SaveSkills(c, [skillid], changed));
        foreach (var position in changed) server.PushToUser(user, "iv", ItemCommands.StackReply(c, position));
        var reply = SFSObject.NewInstance();
        reply.PutSFSArray("usd", skills.Learned(c));
        reply.PutInt("csp", c.CurSkillPoin);
        reply.PutInt("msp", c.MaxSkillPoin);
        server.PushToUser(user, "usd", reply);
    }
}
