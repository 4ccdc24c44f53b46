/*
 * Shows one stack in a bag cell and turns clicks on it into actions. UpdateData binds the cell to
 * a stack: it replaces the click listener, copies the ids, amount and cooldown, and sets the flag
 * that lets Update run the cooldown shade down each frame. Click first serves the open shop, then
 * the auto-item choice, and otherwise counts clicks until a coroutine decides between SingleClick
 * and DoubleClick. EmptyData clears the cell without needing a stack.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Game.session;
using Game.session.catalogue;
using Game.session.records;
using Game.ui.hud;
using Game.ui.shop;
using Game.ui.skills;
using Game.world;

namespace Game.ui.inventory;

/// <summary>
/// One bag cell: the stack's icon, amount and cooldown. While the shop is open a click offers the stack for sale and
/// never uses it; a click picks the auto-potion item while the skill book asks for one; otherwise one click offers the stack to the skill bar and shows its details, two within
/// <see cref="DoubleClickSeconds"/> use it.
/// </summary>
public class ItemSlotUI : Behaviour
{
    public const float DoubleClickSeconds = 0.3f;

    public int itemid;
    public int inventoryid;
    public GameObject? hasitem;
    public GameObject? itembgui;
    public Image? image;
    public Text? txtamount;
    public int amount;
    public Button? btnclick;
    public int clickcount;
    public Image? imagecooldown;
    /// <summary>
    /// True while the cell shows a known item, cooling down or not; Update leaves the shade alone
    /// while it is false.
    /// </summary>
    public bool hasitemcd;
    public float cooldown;
    public float maxcooldown;
    public ItemCooldownType cooldowntype;

    static DatabaseManager? db => DatabaseManager.instance;

    public void UpdateData(ItemInventory stack)
    {
        // Listeners add up, so the old one must go first: with two left on the button, one click
        // would raise clickcount by two and pass for a double click.
        btnclick?.onClick.RemoveAllListeners();
        if (stack.itemid <= 0)
        {
            hasitem?.SetActive(false);
            hasitemcd = false;
            btnclick?.onClick.AddListener(() => InventoryDisplay.instance?.HideDetail());
            return;
        }
        UpdateCooldown(stack);
        if (db?.GetItemById(stack.itemid) is not { } item)
        {
            hasitem?.SetActive(false);
            hasitemcd = false;
            SetFill(0f);
            return;
        }
        hasitemcd = true;
        itemid = stack.itemid;
        inventoryid = stack.id;
        amount = stack.amount;
        hasitem?.SetActive(true);
        if (image is not null) image.sprite = SkillIcons.Get(item.icon, item.itemname);
        itembgui?.SetActive(item.itemtype == ItemType.Equipment);
        if (txtamount is not null) txtamount.text = stack.amount < 2 ? "" : stack.amount.ToString();
        btnclick?.onClick.AddListener(() => Click(stack, item));
    }

    public void EmptyData()
    {
        btnclick?.onClick.RemoveAllListeners();
        hasitem?.SetActive(false);
        hasitemcd = false;
        SetFill(0f);
    }

    public void UpdateCooldown(ItemInventory stack)
    {
        cooldown = stack.cooldown;
        maxcooldown = stack.maxcooldown;
        // The shade covers the share still to wait: 3 of 10 seconds gives 0.3. A maximum of zero
        // gives 0 instead of a division by zero.
        SetFill(maxcooldown > 0f ? cooldown / maxcooldown : 0f);
        cooldowntype = stack.cooldowntype;
    }

    protected override void Update()
    {
        if (!hasitemcd) return;
        if (cooldown > 0f)
        {
            // Counts down the cell's own copy; the stack's value is not touched here.
            cooldown -= Time.deltaTime;
            SetFill(maxcooldown > 0f ? cooldown / maxcooldown : 0f);
        }
        else SetFill(0f);
    }

    void SetFill(float fill)
    {
        if (imagecooldown is not null) imagecooldown.fillAmount = fill;
    }

    void Click(ItemInventory stack, Item item)
    {
        if (CanvasGameplay.instance?.generalshopui is { activeSelf: true })
        {
            ItemShopDisplay.instance?.ShowDetailItemShopSell(stack, item);
            return;
        }
        if (InventoryDisplay.instance is { iselectautoitem: true } window)
        {
            window.PickAutoItem(itemid);
            return;
        }
        // Only the first click starts the wait; later ones just raise the count. Clicks at 0 and
        // 0.2 seconds become one double click at 0.3, while clicks at 0 and 0.4 are two single
        // ones.
        if (clickcount == 0) StartCoroutine(CountClicks(stack, item));
        clickcount++;
    }

    IEnumerator CountClicks(ItemInventory stack, Item item)
    {
        yield return new WaitForSeconds(DoubleClickSeconds);
        if (clickcount > 1) DoubleClick(stack, item);
        else SingleClick(stack, item);
        if (InventoryDisplay.instance is { } window) window.selectitemid = stack.itemid;
        // Back to zero, or no later click would start the coroutine again.
        clickcount = 0;
    }

    static void SingleClick(ItemInventory stack, Item item)
    {
        Log.Info("single click " + stack.itemid);
        SkillController.instance?.SetSelectSkill(stack);
        InventoryDisplay.instance?.UpdateDetail(item);
    }

    static void DoubleClick(ItemInventory stack, Item item)
    {
        Log.Info("double click " + stack.itemid);
        if (db is not { } d) return;
        if (item.itemtype == ItemType.Potion)
        {
            // A mech's repair kit is used from the skill bar's repair countdown, not from the bag.
            if (item.mechid <= 0) d.UseItemInventoryRequest(stack.id);
            d.UpdateCooldownInventory(stack);
        }
        else if (item.itemtype == ItemType.TeleportScroll)
        {
            if (PlayerControl.instance is not { } player) return;
            // No use request is sent from here: the player only receives the countdown and the id
            // of the stack.
            player.itemtelecount = SkillController.TeleportSeconds;
            player.useiteminventoryid = stack.id;
        }
        else if (item.itemid == SkillController.SpiritRepairKit && item.itemtype != ItemType.SkillBook)
        {
            if (SkillController.HasOwnSpirit()) SkillController.ShowRepairSpirit(stack, item);
            else DatabaseManager.AddRedSystemChat("Spirit Not Found");
        }
        else
        {
            d.UseItemInventoryRequest(stack.id);
            d.UpdateCooldownInventory(stack);
        }
    }
}
