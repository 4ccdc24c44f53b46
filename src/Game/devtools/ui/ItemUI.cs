using Engine;
using Engine.UI;

namespace Game.devtools.ui;

/// <summary>An early inventory entry: name, id, icon and the slot object that shows it.</summary>
public class ItemUI
{
    public string itemname = "";
    public string itemid = "";
    public Sprite? icon;
    public GameObject? itemslot;
    public Image? imgicon;

    public ItemUI()
    {
    }

    public ItemUI(string name, string id, Sprite? icon)
    {
        itemname = name;
        itemid = id;
        this.icon = icon;
    }
}
