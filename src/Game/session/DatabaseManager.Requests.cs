/*
 * Turns calls from the game into server messages. Integer arguments go through Ints, booleans are
 * put by hand, and requests without arguments send an empty object. The methods keep no state,
 * return nothing and do not wait: an answer comes in later through the Handle methods of this
 * class, such as HandleItemShopListData. Ids and quantities go out as passed.
 */
using Net.Entities.Data;

namespace Game.session;

// The plain request senders: each builds its object and sends it to the last joined room; without a connection
// it does nothing at all.
public partial class DatabaseManager
{
    /// <summary>
    /// The recipe's id travels under the charid key, not under id.
    /// </summary>
    public void CraftCombineRequest(int craftid, int craftqty) => Send(NetMessage.craftcombine, Ints((NetMessage.charid, craftid), (NetMessage.amount, craftqty)));

    public void SpawnEnemyRequest(int enemyid) => Send(NetMessage.spawnenemy, Ints((NetMessage.id, enemyid)));

    public void GameEventRegisterRequest(int eventid) => Send(NetMessage.eventregister, Ints((NetMessage.id, eventid)));

    public void GameEventJoinRequest(int eventid) => Send(NetMessage.eventjoin, Ints((NetMessage.id, eventid)));

    public void UseItemRequest(int itemid) => Send(NetMessage.useitem, Ints((NetMessage.itemid, itemid)));

    public void TopCharFameRequest() => Send(NetMessage.topcharfame, new SFSObject());

    public void TopCharSurvivalRequest() => Send(NetMessage.topsurvival, new SFSObject());

    public void TopGuildRequest() => Send(NetMessage.topguild, new SFSObject());

    /// <summary>
    /// HandleItemShopListData keeps the offers only while ItemShopDisplay exists, so the window has
    /// to be there before the answer arrives.
    /// </summary>
    public void ListItemShopRequest() => Send(NetMessage.listitemshop, new SFSObject());

    public void BuyItemShopRequest(int shopid, int qty) => Send(NetMessage.buyitemshop, Ints((NetMessage.id, shopid), ("qty", qty)));

    /// <summary>
    /// Here id is an inventory entry; in BuyItemShopRequest the same key holds the shop offer.
    /// </summary>
    public void SellItemShopRequest(int inventoryid, int qty) => Send(NetMessage.sellitemshop, Ints((NetMessage.id, inventoryid), ("qty", qty)));

    /// <summary>
    /// The NotificationType overload casts its value and ends here, so both forms send the same
    /// message.
    /// </summary>
    public void NotifInviteRequest(int targetuserid, int type) => Send(NetMessage.notifinvite, Ints((NetMessage.targetid, targetuserid), (NetMessage.notiftype, type)));

    public void PartyDismissRequest() => Send(NetMessage.partydismiss, new SFSObject());

    public void PartyLeaveRequest() => Send(NetMessage.partyleave, new SFSObject());

    public void PartyKickRequest(int kickid) => Send(NetMessage.partykick, Ints((NetMessage.id, kickid)));

    /// <summary>
    /// The new leader goes under partyuserid, the key from which HandlePartyUserData reads the
    /// current leader.
    /// </summary>
    public void PartyChangeLeaderRequest(int newleaderid) => Send(NetMessage.partychangeleader, Ints((NetMessage.partyuserid, newleaderid)));

    /// <summary>The argument is not sent: both forms put the player on the party-seeker list.</summary>
    public void PartyAddRequest(bool req) => Send(NetMessage.partyreq, new SFSObject());

    public void PartyListRequest() => Send(NetMessage.partyreqlist, new SFSObject());

    public void PartyPositiontRequest() => Send(NetMessage.partypos, new SFSObject());

    /// <summary>
    /// Built by hand because Ints carries integers only; partyblock serves as both the message name
    /// and the key.
    /// </summary>
    public void PartyBlockRequest(bool value)
    {
        var data = new SFSObject();
        data.PutBool(NetMessage.partyblock, value);
        Send(NetMessage.partyblock, data);
    }

    public void PartySummonRequest(int id) => Send(NetMessage.partysummon, Ints((NetMessage.id, id)));

    public void PartyRecallRequest() => Send(NetMessage.partyrecall, new SFSObject());

    public void PetReleaseRequest(int slotno) => Send(NetMessage.petrelease, Ints((NetMessage.slotno, slotno)));

    public void PetActivateRequest(int slotno) => Send(NetMessage.petactivate, Ints((NetMessage.slotno, slotno)));

    public void PetSpawnRequest() => Send(NetMessage.petspawn, new SFSObject());

    public void PetSkillRequest() => Send(NetMessage.petskill, new SFSObject());

    public void RewardAdsRequest() => Send(NetMessage.rewardads, new SFSObject());

    public void VipCheckInRequest() => Send(NetMessage.vipcheckin, new SFSObject());

    public void MailDataRequest() => Send(NetMessage.maildata, new SFSObject());

    public void MailClaimRequest(int mailid) => Send(NetMessage.mailclaim, Ints((NetMessage.id, mailid)));

    /// <summary>
    /// Shares its message with MailClaimRequest; the "all" flag in place of an id tells the two
    /// apart.
    /// </summary>
    public void MailClaimAllRequest()
    {
        var data = new SFSObject();
        data.PutBool("all", true);
        Send(NetMessage.mailclaim, data);
    }

    /// <summary>Tower data comes unasked ("td", "tda"): nothing is sent.</summary>
    public void NationTowerDataRequest()
    {
    }

    /// <summary>
    /// Entry 0 of autoitems is the HP potion and entry 1 the MP potion. Both are read before Send
    /// is reached, so the two entries must exist even without a connection.
    /// </summary>
    public void UpdateUserAutoPotRequest()
    {
        var hp = autoitems[0];
        var mp = autoitems[1];
        Send(NetMessage.updateautopot, Ints(("hpitemid", hp.itemid), ("hppercent", hp.percentage), ("mpitemid", mp.itemid), ("mppercent", mp.percentage)));
    }

    /// <summary>
    /// Packs key and value pairs into a new object: (id, 7) and ("qty", 2) give two integers, 7 and
    /// 2. NotifConfirmRequest uses it as well.
    /// </summary>
    static SFSObject Ints(params (string key, int value)[] entries)
    {
        var data = new SFSObject();
        foreach (var (key, value) in entries) data.PutInt(key, value);
        return data;
    }
}
