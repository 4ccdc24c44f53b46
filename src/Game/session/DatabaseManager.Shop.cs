using Game.session.records;
using Game.ui.inventory;
using Game.ui.rewards;
using Game.ui.shop;
using Net.Entities.Data;

namespace Game.session;

// The item economy's replies: shop offers, purchases and sales, recipes and crafting, the video reward, the VIP
// check-in and status, and the mail with its claims.
public partial class DatabaseManager
{
    public List<ItemCraft> dbitemcrafts = new();
    public List<Mailbox> listmailboxs = new();

    /// <summary>"lis": kept only while the shop window exists; closed, the offers are dropped.</summary>
    void HandleItemShopListData(ISFSObject data)
    {
        if (ItemShopDisplay.instance is { } shop)
        {
            Refill(shop.dbitemshop, data.GetSFSArray(NetMessage.listitemshop), e => new ItemShop(e));
            shop.RefreshShopContent();
        }
        InventoryDisplay.instance?.RefreshGold();
    }

    void HandleBuyItemShopData(ISFSObject data)
    {
        (gold, curfame, cc) = (data.GetInt("gc"), data.GetInt("f"), data.GetInt("cc"));
        HandleUserInventoryData(data, true);
        InventoryDisplay.instance?.RefreshGold();
    }

    void HandleSellItemShopData(ISFSObject data)
    {
        gold = data.GetInt("gc");
        HandleUserInventoryData(data, true);
        InventoryDisplay.instance?.RefreshGold();
    }

    /// <summary>"lic": the server always sends every recipe, so the list is replaced.</summary>
    void HandleItemCraftListData(ISFSObject data) => Refill(dbitemcrafts, data.GetSFSArray(NetMessage.listitemcraft), e => new ItemCraft(e));

    void HandleCraftCombineData(ISFSObject data)
    {
        gold = data.GetInt("gc");
        HandleUserUpdateInventoryListData(data);
        InventoryDisplay.instance?.RefreshGold();
        shell?.ShowSuccess("Success");
    }

    void HandleRewardAdsData(ISFSObject data)
    {
        (cc, adsendtime) = (data.GetInt("cc"), data.GetDouble("adsendtime"));
        AddGreenSystemChat("reward cc " + data.GetInt("addcc"));
        InventoryDisplay.instance?.RefreshGold();
        RefreshVideoRewardDisplay();
    }

    void HandleVipCheckInData(ISFSObject data)
    {
        vipcheckin = data.GetBool("vc");
        ForEach(data.GetSFSArray(NetMessage.useriteminventorylist), e => HandleUserInventoryData(e, false));
        (cc, gold) = (data.GetInt("cc"), data.GetInt("gold"));
        RefreshRewardDisplay();
        RefreshBagWindow();
    }

    static void RefreshBagWindow()
    {
        if (InventoryDisplay.instance is not { } window) return;
        window.RefreshGold();
        window.SetupInventoryContent();
    }

    void HandleUpdateVipData(ISFSObject data) => (isvip, vipendtime) = (data.GetBool("vip"), data.GetDouble("vipendtime"));

    void HandleMailData(ISFSObject data)
    {
        Refill(listmailboxs, data.GetSFSArray(NetMessage.maildata), e => new Mailbox(e));
        RefreshRewardDisplay();
    }

    /// <summary>"mlc": the claimed mail stays listed until the next "mld"; the bag view is redrawn, as at a check-in, to show the items.</summary>
    void HandleMailClaimData(ISFSObject data)
    {
        ForEach(data.GetSFSArray(NetMessage.useriteminventorylist), e => HandleUserInventoryData(e, false));
        (gold, cc) = (data.GetInt("gold"), data.GetInt("cc"));
        RefreshRewardDisplay();
        RefreshBagWindow();
    }

    static void RefreshRewardDisplay() => RewardDisplay.instance?.RefreshContent();

    static void RefreshVideoRewardDisplay() => VideoRewardDisplay.instance?.RefreshContent();
}
