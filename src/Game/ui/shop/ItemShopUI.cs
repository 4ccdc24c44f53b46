using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.skills;

namespace Game.ui.shop;

/// <summary>One offer cell of the shop: the item's icon and, above 1, the items a purchase gives.</summary>
public class ItemShopUI : Behaviour
{
    public Image? itemimage;
    public Button? btn;
    public Text? txtqty;

    /// <summary>Without an offer the cell is blank; an offer of an unknown item leaves it as it was, without click.</summary>
    public void UpdateData(ItemShop? itemshop)
    {
        btn?.onClick.RemoveAllListeners();
        if (itemshop is null)
        {
            itemimage?.gameObject.SetActive(false);
            txtqty?.gameObject.SetActive(false);
            return;
        }
        if (DatabaseManager.instance?.GetItemById(itemshop.itemid) is not { } item) return;
        if (itemimage is not null)
        {
            itemimage.gameObject.SetActive(true);
            itemimage.sprite = SkillIcons.Get(item.icon, item.itemname);
        }
        if (txtqty is not null)
        {
            txtqty.text = itemshop.quantity.ToString();
            txtqty.gameObject.SetActive(itemshop.quantity > 1);
        }
        btn?.onClick.AddListener(() => ItemShopDisplay.instance?.ShowDetailItemShop(itemshop, item));
    }
}
