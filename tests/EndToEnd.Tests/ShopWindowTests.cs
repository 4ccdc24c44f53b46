/*
 * Plays one scripted session against a local game in a real window, then checks what the script
 * recorded. Play is a coroutine run by PlayerScript: it clicks through shop, skill book and
 * crafting, storing label texts and screen rectangles in a shared Seen and saving screenshots in
 * the run's folder. When the run has ended, the test compares the texts and counts changed pixels
 * inside those rectangles. Each panel is closed before the next is opened, and each rectangle is
 * read before the change it is to show.
 */
using System.Collections;
using Desktop;
using Engine;
using Engine.Platform;
using Engine.UI;
using Game.session;
using Game.startup;
using Game.ui.hud;
using Game.ui.inventory;
using Game.ui.shop;
using Game.ui.skills;
using LocalServer;
using LocalServer.Items;

namespace EndToEnd.Tests;

/// <summary>A new Shooter in the city in a real window: a potion bought in the shop, a skill upgraded in the skill book, a potion crafted.</summary>
[Collection("Window")]
public class ShopWindowTests
{
    const int MultiShot = 14;

    /// <summary>
    /// Filled by Play and read by the test after the run; in the two-element arrays index 0 is the
    /// state before the change and index 1 the state after it.
    /// </summary>
    sealed class Seen
    {
        public string shots = "";
        public string[] gold = ["", ""];
        public string[] potions = ["", ""];
        public string[] level = ["", ""];
        public string crafted = "";
        public Rect goldText, potionCell, levelText;
    }

    [Fact]
    public void A_potion_bought_in_the_shop_shows_in_the_bag_and_the_gold_falls_and_a_skill_upgraded_in_the_book_shows_its_new_level()
    {
        Assert.True(DesktopHost.HasDisplay(), "window tests need a display: run them under xvfb-run -a");
        var data = Directory.CreateTempSubdirectory("shop-run-").FullName;
        using var game = new LocalGame(data, port: 0);
        var seen = new Seen { shots = data };
        // The run must be over before the screenshots are read, as the script writes them while it
        // plays.
        LocalGameRun.Run(game, data, new PlayerScript(s => Play(s, seen), maxFrames: 3000));
        var before = new Screenshot(Path.Combine(data, "shop-before.png"));
        var after = new Screenshot(Path.Combine(data, "shop-after.png"));
        var book = new Screenshot(Path.Combine(data, "book-before.png"));
        var upgraded = new Screenshot(Path.Combine(data, "book-after.png"));
        before.Keep("shop-before.png");
        after.Keep("shop-after.png");
        book.Keep("book-before.png");
        upgraded.Keep("book-after.png");

        // One purchase takes 20 gold (1000 to 980) and adds one potion (10 to 11).
        Assert.Equal(["G 1000", "G 980"], seen.gold);
        Assert.Equal(["10", "11"], seen.potions);
        // The texts above come from the labels' fields; this proves the change was also drawn.
        // More than 5 pixels of the rectangle must differ, each by over 30 summed over its three
        // channels.
        Assert.True(Changed(after, before, seen.goldText) > 5, "the gold text did not change on the screen");
        Assert.True(Changed(after, before, seen.potionCell) > 5, "the potion's amount did not change on the screen");
        Assert.Equal(["1/5", "2/5"], seen.level);
        Assert.True(Changed(upgraded, book, seen.levelText) > 5, "the skill's level did not change on the screen");
        new Screenshot(Path.Combine(data, "craft-detail.png")).Keep("craft-detail.png");
        new Screenshot(Path.Combine(data, "crafted.png")).Keep("crafted.png");
        Assert.Equal("Success", seen.crafted);
    }

    static int Changed(Screenshot a, Screenshot b, Rect r) => a.Changed(b, (int)r.x, (int)r.y, (int)r.width, (int)r.height);

    static IEnumerator Play(PlayerScript s, Seen seen)
    {
        yield return ArenaRoad.EnterCityAsShooter(s);
        var session = DatabaseManager.instance!;
        // The popup and the loading screen must be gone as well as the bag filled, or the clicks
        // and pictures that follow could meet them instead of the city.
        yield return s.Until("the city shown with the starting bag", () => session.dbitemsinventory.Count == ItemCommands.FirstSlots
            && GameObject.Find(AdPanel.ObjectName) is null && !CanvasManager.instance!.loadingbackgroundui!.gameObject.activeSelf && CanvasGameplay.instance.Exists());

        yield return s.Click("ShopButton");
        yield return s.Until("the shop's offers", () => ItemShopDisplay.instance is { isActiveAndEnabled: true } shop && shop.dbitemshop.Count > 0
            && InventoryDisplay.instance is { isActiveAndEnabled: true });
        var bag = InventoryDisplay.instance!;
        // The position in the session's list also picks the bag's slot, so both must keep the same
        // order. The index is found once and reused, so the purchase has to add to this same
        // stack.
        var potion = session.dbitemsinventory.FindIndex(st => st.itemid == ItemCommands.HealingPotion);
        seen.gold[0] = bag.txtgold!.text;
        seen.potions[0] = bag.listitemslotui[potion].txtamount!.text;
        seen.goldText = bag.txtgold.rectTransform.GetScreenRect();
        seen.potionCell = bag.listitemslotui[potion].GetComponent<RectTransform>()!.GetScreenRect();
        yield return Capture(s, seen, "shop-before.png");

        // The first gold offer of the general tab is the minor healing potion.
        yield return s.Click("Offer0");
        yield return s.Until("the offer's detail", () => ItemShopDisplay.instance!.itemshopdetailui!.activeInHierarchy);
        yield return s.Click("BuyButton");
        // Waits for the session's gold and for the drawn amount, since the texts read next come
        // from the labels and not from the session.
        yield return s.Until("bought", () => session.gold < 1000 && bag.listitemslotui[potion].txtamount!.text != seen.potions[0]);
        seen.gold[1] = bag.txtgold.text;
        seen.potions[1] = bag.listitemslotui[potion].txtamount!.text;
        yield return Capture(s, seen, "shop-after.png");
        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        yield return s.Until("the shop closed", () => ItemShopDisplay.instance is { isActiveAndEnabled: false } && !bag.isActiveAndEnabled);

        yield return ArenaRoad.Tap(s, CanvasGameplay.SkillBookKey);
        yield return s.Until("the skill book", () => SkillDisplay.instance is { isActiveAndEnabled: true });
        var book = SkillDisplay.instance!;
        // Finds the row by its shown name, wherever it stands in the list; First throws when no
        // row has that name.
        var row = book.offenseskillcontent!.transform.Children.Select(c => c.GetComponent<SkillUI>()!).First(r => r.txtname!.text == "Multi Shot");
        seen.level[0] = row.txtskilllevel!.text;
        seen.levelText = row.txtskilllevel.rectTransform.GetScreenRect();
        yield return ClickOn(s, row.btninfo!.GetComponent<RectTransform>()!);
        yield return s.Until("the skill's detail", () => book.skillinfoui!.activeInHierarchy);
        yield return Capture(s, seen, "book-before.png");
        yield return s.Click("UpgradeSkill");
        // The level in the session and the label on the row must both have moved on before the
        // label is read as "2/5".
        yield return s.Until("upgraded", () => session.FindUserSkillBySkillId(MultiShot)?.level == 2 && row.txtskilllevel.text != seen.level[0]);
        seen.level[1] = row.txtskilllevel.text;
        yield return Capture(s, seen, "book-after.png");
        yield return ArenaRoad.Tap(s, KeyCode.Escape);
        yield return s.Until("the book closed", () => SkillDisplay.instance is { isActiveAndEnabled: false });

        // Two minor healing potions make a healing potion.
        yield return s.Click("CraftButton");
        yield return s.Click("CraftConsumable");
        yield return s.Click("Recipe0");
        yield return s.Until("the recipe's detail", () => CraftingUI.instance!.itemcraftingdetailui!.activeInHierarchy);
        yield return Capture(s, seen, "craft-detail.png");
        yield return s.Click("CraftItemButton");
        // Exactly one of the crafted item must be in the bag and the result popup must be active,
        // so that its text belongs to this craft.
        yield return s.Until("crafted", () => session.GetTotalAmountItemInventory(10002) == 1 && CanvasManager.instance!.successUI!.activeSelf);
        seen.crafted = CanvasManager.instance!.txtsucess!.text;
        yield return Capture(s, seen, "crafted.png");
    }

    /// <summary>
    /// Five frames let the screen settle before the capture is asked for. It is taken on a
    /// following frame, so three more pass before the script may change the screen again.
    /// </summary>
    static IEnumerator Capture(PlayerScript s, Seen seen, string name)
    {
        yield return s.Frames(5);
        DesktopHost.CaptureNextFrame(Path.Combine(seen.shots, name));
        yield return s.Frames(3);
    }

    /// <summary>
    /// Clicks a control that the script holds by reference instead of by object name. Pointing,
    /// pressing and releasing each get a frame of their own, so that the input is seen as separate
    /// steps.
    /// </summary>
    static IEnumerator ClickOn(PlayerScript s, RectTransform target)
    {
        s.Point(target.GetScreenRect().center);
        yield return null;
        s.Press(true);
        yield return null;
        s.Press(false);
        yield return null;
    }
}
