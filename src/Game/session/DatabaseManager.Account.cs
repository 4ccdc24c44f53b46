using Engine;
using Game.startup;
using Net.Entities.Data;
using Game.session.records;

namespace Game.session;

// The account's state: the account and roster replies, learned skills, fame, gold, expansions and spirits,
// the lookups over them, and the skill deletion request.
public partial class DatabaseManager
{
    void HandleUserData(ISFSObject data)
    {
        Log.Info("handle userdata");
        userdata.userid = data.GetInt("userid");
        userdata.nick = data.GetUtfString("nick");
        userdata.isguest = data.GetInt("guest") == 1;
        if (data.ContainsKey("ce")) Refill(userdata.charequips, data.GetSFSArray("ce"), e => new UserCharEquipData(e));
        if (data.ContainsKey("cb")) Refill(userdata.userbuffs, data.GetSFSArray("cb"), e => new UserBuff(e));
        if (data.ContainsKey("autohpitemid"))
        {
            autoitems[0].itemid = data.GetInt("autohpitemid");
            autoitems[0].percentage = data.GetInt("autohppercent");
            autoitems[1].itemid = data.GetInt("autompitemid");
            autoitems[1].percentage = data.GetInt("automppercent");
        }
    }

    void HandleUserCharDataAll(ISFSObject data)
    {
        if (data.ContainsKey("gold")) gold = data.GetInt("gold");
        if (data.ContainsKey("cc")) cc = data.GetInt("cc");
        if (data.ContainsKey("lastcharid")) userdata.charid = data.GetInt("lastcharid");
        adsendtime = data.GetDouble("adsendtime");

        var chars = data.GetSFSArray("chardata");
        var equips = data.GetSFSArray("charequipdata");
        userchars.Clear();
        usercharsequip.Clear();
        for (var i = 0; i < chars.Size(); i++) userchars.Add(new UserCharData(chars.GetSFSObject(i)));
        for (var i = 0; i < equips.Size(); i++) usercharsequip.Add(new UserCharEquipData(equips.GetSFSObject(i)));

        if (CodeChooseCharacter.instance.Exists()) CodeChooseCharacter.instance!.SetupDefault();
        if (CodeCharacterSelection.instance is { } selection && selection.Exists())
        {
            selection.selectcharid = userdata.charid;
            selection.ResetHideAll();
            selection.RefreshCharSlotContent();
            selection.ShowSelectCharacter();
        }
    }

    void HandleUserSkillData(ISFSObject data)
    {
        if (data.ContainsKey("usd"))
        {
            var usd = data.GetSFSArray("usd");
            userskills.Clear();
            for (var i = 0; i < usd.Size(); i++)
            {
                var element = usd.GetSFSObject(i);
                var known = FindUserSkillBySkillId(element.GetInt("skillid"));
                if (known is not null) known.FromSFSObject(element);
                else userskills.Add(new UserSkill(element));
            }
        }
        if (data.ContainsKey("csp")) curskillpoin = data.GetInt("csp");
        if (data.ContainsKey("msp")) maxskillpoin = data.GetInt("msp");
    }

    void HandleFameChatData(ISFSObject data)
    {
        curfame = data.GetInt("curfame");
        totalfame = data.GetInt("totalfame");
    }

    void HandleGoldChatData(ISFSObject data) => gold = data.GetInt("gold");

    void HandleUpdateMaxSkillPoin(ISFSObject data) => maxskillpoin = data.GetInt("maxskillpoin");

    void HandleUpdateMaxPetSlot(ISFSObject data) => maxpetslot = data.GetInt("maxpetslot");

    void HandleUserPetListData(ISFSObject data)
    {
        Refill(userpets, data.GetSFSArray("upl"), e => new UserPet(e));
        if (data.ContainsKey("maxpetslot")) maxpetslot = data.GetInt("maxpetslot");
    }

    /// <summary>Empties the list, then adds one entry per element of the array.</summary>
    static void Refill<T>(List<T> list, ISFSArray array, Func<ISFSObject, T> read)
    {
        list.Clear();
        for (var i = 0; i < array.Size(); i++) list.Add(read(array.GetSFSObject(i)));
    }

    public void DeleteSkillRequest(int skillid) => Send(NetMessage.deleteskill, Ints((NetMessage.id, skillid)));

    public UserCharData? FindUserChar(int race, int job, bool male) =>
        userchars.Find(c => c.male == male && c.race == race && c.job == job);

    public UserCharData? FindUserChar() => FindUserChar((int)userdata.selectrace, (int)userdata.selectjob, userdata.isMale);

    public List<UserCharEquipData> FindUserCharEquip(int charid) => usercharsequip.FindAll(e => e.charid == charid);

    public UserSkill? FindUserSkillBySkillId(int skillid) => userskills.Find(s => s.skillid == skillid);

    /// <summary>Rebuilds the equipment table from the local record's equipment; the last entry for a slot wins.</summary>
    public void UpdateUserCharEquiptoCharEquipSlot()
    {
        foreach (var slot in listcharequipdata)
        {
            slot.Empty();
            foreach (var equip in userdata.charequips)
            {
                if (equip.itemequipmentslot != slot.itemequipmentslot) continue;
                slot.id = equip.charequipid;
                slot.itemid = equip.itemid;
            }
        }
    }

    /// <summary>The chosen roster entry's fame and skill points.</summary>
    internal void TakeCharacterPoints(UserCharData chardata)
    {
        curfame = chardata.curfame;
        totalfame = chardata.totalfame;
        curskillpoin = chardata.curskillpoin;
        maxskillpoin = chardata.maxskillpoin;
    }
}
