using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.skills;

namespace Game.ui.shop;

/// <summary>One recipe row of the crafting window: the product's icon and name and the recipe's gold.</summary>
public class ItemCraftUI : Behaviour
{
    public Image? itemimage;
    public Button? btn;
    public Text? txtname;
    public Text? txgold;

    /// <summary>Without a recipe the row is blank; a recipe of an unknown product leaves it as it was, without click.</summary>
    public void UpdateData(ItemCraft? itemcraft)
    {
        btn?.onClick.RemoveAllListeners();
        if (itemcraft is null)
        {
            Show(false);
            return;
        }
        if (DatabaseManager.instance?.GetItemById(itemcraft.itemid) is not { } item) return;
        Show(true);
        if (itemimage is not null) itemimage.sprite = SkillIcons.Get(item.icon, item.itemname);
        if (txtname is not null) txtname.text = item.itemname;
        if (txgold is not null) txgold.text = "gold : " + itemcraft.gold;
        btn?.onClick.AddListener(() => CraftingUI.instance?.ShowDetailCraft(itemcraft));
    }

    void Show(bool shown)
    {
        itemimage?.gameObject.SetActive(shown);
        txtname?.gameObject.SetActive(shown);
        txgold?.gameObject.SetActive(shown);
    }
}
