using Engine;
using Engine.UI;
using Game.session;
using Game.session.records;
using Game.ui.hud;
using Game.ui.inventory;

namespace Game.ui.skills;

/// <summary>One auto-potion row of the skill book: a threshold slider, or the chosen potion with the amount held and its pick button.</summary>
public class AutoItemUI : Behaviour
{
    public const int MaxShownAmount = 99;

    /// <summary>The auto-potion entry shown: 0 HP, 1 MP.</summary>
    public int id;
    public Image? image;
    public Slider? slider;
    public Text? txtpercent, txtamount;
    public Button? btnclick;

    static DatabaseManager? db => DatabaseManager.instance;

    /// <summary>An item no longer held hides its icon and amount; the threshold stays.</summary>
    public void UpdateData(AutoItem autoitem)
    {
        id = autoitem.id;
        if (slider is not null)
        {
            (slider.minValue, slider.maxValue) = (0, 100);
            slider.value = autoitem.percentage;
        }
        if (txtpercent is not null) txtpercent.text = autoitem.percentage + " %";
        if (autoitem.itemid <= 0)
        {
            image?.gameObject.SetActive(false);
            return;
        }
        var total = db?.GetTotalAmountItemInventory(autoitem.itemid) ?? 0;
        if (total <= 0)
        {
            image?.gameObject.SetActive(false);
            if (txtamount is null) return;
            txtamount.text = "";
            txtamount.gameObject.SetActive(false);
            return;
        }
        if (image is not null)
        {
            var item = db?.GetItemById(autoitem.itemid);
            image.gameObject.SetActive(item is not null);
            if (item is not null) image.sprite = SkillIcons.Get(item.icon, item.itemname);
        }
        if (txtamount is null) return;
        txtamount.gameObject.SetActive(true);
        txtamount.text = total > MaxShownAmount ? MaxShownAmount.ToString() : total.ToString();
    }

    /// <summary>The pick: the inventory opens without its equipment and its next clicked cell becomes this entry's item.</summary>
    public void UpdateButton()
    {
        btnclick?.onClick.RemoveAllListeners();
        btnclick?.onClick.AddListener(() =>
        {
            if (SkillDisplay.instance is { } book) book.selectautoitemui = this;
            CanvasGameplay.instance?.OpenInventory(false);
            if (InventoryDisplay.instance is { } bag) bag.iselectautoitem = true;
        });
    }

    public void OnHpSliderChange() => SetPercentage(0);

    public void OnMpSliderChange() => SetPercentage(1);

    void SetPercentage(int entry)
    {
        if (db is not { } d || slider is null) return;
        d.autoitems[entry].percentage = (int)slider.value;
        SkillDisplay.instance?.RefreshAutoPotion();
    }
}
