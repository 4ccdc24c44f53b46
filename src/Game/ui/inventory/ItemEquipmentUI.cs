/*
 * Shows the worn item of one equipment slot by looking its id up in the database and switching the
 * icon and its backing together.
 */
using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.skills;

namespace Game.ui.inventory;

/// <summary>One equipment cell of the inventory window: the icon of the item worn in its slot.</summary>
public class ItemEquipmentUI : Behaviour
{
    public int itemid;
    public Image? bgitemimage;
    public Image? image;
    public int index;

    public void UpdateData(CharacterEquipmentData charequipdata)
    {
        itemid = charequipdata.itemid;
        // An id of zero or less, a missing database and an unknown id all end as null, which hides
        // both images.
        var item = itemid > 0 ? DatabaseManager.instance?.GetItemById(itemid) : null;
        if (image is not null)
        {
            if (item is not null) image.sprite = SkillIcons.Get(item.icon, item.itemname);
            image.preserveAspect = true;
            image.gameObject.SetActive(item is not null);
        }
        bgitemimage?.gameObject.SetActive(item is not null);
    }
}
