using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.skills;

namespace Game.ui.shop;

/// <summary>One requirement row of a recipe's detail: the material's icon and the amount needed for the chosen quantity.</summary>
public class ItemCraftReqUI : Behaviour
{
    public Image? itemimage;
    public Button? btn;
    public Text? txtquantity;
    public GameObject? thisObject;

    /// <summary>Without a requirement the row hides; one of an unknown item leaves it as it was.</summary>
    public void UpdateData(ItemCraftReq? itemcraftreq, int quantity)
    {
        btn?.onClick.RemoveAllListeners();
        if (itemcraftreq is null)
        {
            thisObject?.SetActive(false);
            return;
        }
        if (DatabaseManager.instance?.GetItemById(itemcraftreq.itemid) is not { } item) return;
        thisObject?.SetActive(true);
        if (itemimage is not null) itemimage.sprite = SkillIcons.Get(item.icon, item.itemname);
        if (txtquantity is not null) txtquantity.text = ShopQuantity.Total(itemcraftreq.itemquantity, quantity).ToString();
        btn?.onClick.AddListener(() => CraftingUI.instance?.ShowDetailCraftReq(itemcraftreq));
    }
}
