using Game.ui.chat;
using System.Globalization;
using Engine;
using Game.startup;
using Net.Entities.Data;
using Game.session.records;
using Game.ui.inventory;
using Game.ui.skills;
using Game.ui.spirits;

namespace Game.session;

// The account's state: the account and roster replies, learned skills, fame, gold, expansions and spirits,
// the lookups over them, and the skill upgrade and deletion requests.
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
        var chars = ReadAll(data.GetSFSArray("chardata"), e => new UserCharData(e));
        var equips = ReadAll(data.GetSFSArray("charequipdata"), e => new UserCharEquipData(e));
        var ads = data.GetDouble("adsendtime");
        if (data.ContainsKey("gold")) gold = data.GetInt("gold");
        if (data.ContainsKey("cc")) cc = data.GetInt("cc");
        if (data.ContainsKey("lastcharid")) userdata.charid = data.GetInt("lastcharid");
        adsendtime = ads;
        Replace(userchars, chars);
        Replace(usercharsequip, equips);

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
        // An id the array repeats keeps its first place and takes the values of its last element.
        if (data.ContainsKey("usd")) Refill(userskills, data.GetSFSArray("usd"), e => new UserSkill(e), s => s.skillid);
        if (data.ContainsKey("csp")) curskillpoin = data.GetInt("csp");
        if (data.ContainsKey("msp")) maxskillpoin = data.GetInt("msp");
        SkillDisplay.instance?.RefreshContent();
    }

    void HandleFameChatData(ISFSObject data)
    {
        if (data.ContainsKey("f")) AddGreenSystemChat("Obtained Fame " + data.GetInt("f").ToString(CultureInfo.InvariantCulture));
        curfame = data.GetInt("curfame");
        totalfame = data.GetInt("totalfame");
    }

    void HandleGoldChatData(ISFSObject data)
    {
        gold = data.GetInt("gold");
        AddGreenSystemChat("Earn gold " + data.GetInt("gc").ToString(CultureInfo.InvariantCulture));
        InventoryDisplay.instance?.RefreshGold();
    }

    void HandleUpdateMaxSkillPoin(ISFSObject data)
    {
        maxskillpoin = data.GetInt("maxskillpoin");
        SkillDisplay.instance?.RefreshSkillPoin();
    }

    void HandleUpdateMaxPetSlot(ISFSObject data)
    {
        maxpetslot = data.GetInt("maxpetslot");
        PetDisplay.instance?.RefreshContent();
    }

    void HandleUserPetListData(ISFSObject data)
    {
        Refill(userpets, data.GetSFSArray("upl"), e => new UserPet(e));
        if (data.ContainsKey("maxpetslot")) maxpetslot = data.GetInt("maxpetslot");
        PetDisplay.instance?.RefreshContent();
    }

    /// <summary>Replaces the list with one entry per element of the array; a malformed element leaves the list as it was.</summary>
    static void Refill<T>(List<T> list, ISFSArray array, Func<ISFSObject, T> read, Func<T, int>? id = null) =>
        Replace(list, ReadAll(array, read, id));

    /// <summary>
    /// One entry per element, in array order, read before anything changes. With <paramref name="id"/>, an element
    /// whose id came earlier takes that entry's place instead of adding one.
    /// </summary>
    static List<T> ReadAll<T>(ISFSArray array, Func<ISFSObject, T> read, Func<T, int>? id = null)
    {
        var entries = new List<T>(array.Size());
        for (var i = 0; i < array.Size(); i++)
        {
            var entry = read(array.GetSFSObject(i));
            var earlier = id is null ? -1 : entries.FindIndex(e => id(e) == id(entry));
            if (earlier >= 0) entries[earlier] = entry;
            else entries.Add(entry);
        }
        return entries;
    }

    static void Replace<T>(List<T> list, List<T> entries)
    {
        list.Clear();
        list.AddRange(entries);
    }

    /// <summary>"upsk" needs a held book of the skill; without one the popup says so, connected or not.</summary>
    public void UpgradeSkillRequest(int skillid)
    {
        if (GetItemInventoryByBookSkillId(skillid) is null)
        {
            shell?.ShowInfo("Skill Book Not Found");
            return;
        }
        Send(NetMessage.upgradeskill, Ints((NetMessage.id, skillid)));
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
