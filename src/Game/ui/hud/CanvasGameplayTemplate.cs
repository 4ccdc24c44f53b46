/*
 * Builds the whole HUD in code. Register files Build under the canvas name; Build makes the
 * canvas, puts CanvasGameplay on its root and then stores each widget in that component's fields
 * or binds a button to one of its methods. Creation order is also draw order, since a later
 * sibling covers an earlier one, so moving a block changes what overlaps what. Bars, prompts and
 * menus that appear on demand are built complete and then switched off. Several object names are
 * looked up by MenuRowLayout, so they are part of the contract.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.ui.inventory;
using Game.ui.party;
using Game.ui.labels;
using Game.ui.chat;
using Game.ui.rewards;
using Game.ui.shop;
using Game.ui.skills;
using Game.ui.spirits;
using Color = Engine.Color;

namespace Game.ui.hud;

/// <summary>The HUD canvas: HP and MP bars in the top left corner, the cast bar and the cast skill's name below the middle, logout buttons in the top right, the respawn prompt in the middle.</summary>
public static class CanvasGameplayTemplate
{
    /// <summary>
    /// Serves both as the template's key and as the name of the canvas object.
    /// </summary>
    public const string Name = "CanvasGameplay";
    /// <summary>
    /// The HP and MP colours are shared by the own bars and the target frame; the cast colour also
    /// fills the engine and repair bars.
    /// </summary>
    public static readonly Color HpColor = new(0.85f, 0.15f, 0.15f), MpColor = new(0.2f, 0.4f, 0.95f), CastColor = new(1f, 0.8f, 0.2f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.55f);

    public static void Register() => Templates.Register(Name, Build);

    static GameObject Build()
    {
        // The crosshair canvas is on the same layer with order 5, so order 20 puts the HUD over
        // it.
        var canvas = UIBuilder.Canvas(Name, CanvasLayer.Normal, sortingOrder: 20);
        var root = canvas.transform;
        // Added before any widget, because everything below writes into its fields or binds its
        // methods.
        var hud = root.gameObject.AddComponent<CanvasGameplay>();

        // MenuRowLayout finds this node by name and keeps the buttons clear of it; the same holds
        // for JobFrame, TargetHud and BuffDisplay. Renaming one lets buttons run over it.
        var bars = UIBuilder.Node(root, "PlayerBars", new Vector2(260, 60), new Vector2(140, -40));
        // With both anchors on the top left corner the position is an offset from that corner,
        // whatever the screen size. With a centred pivot, a width of 260 at x 140 covers 10 to
        // 270, and the job frame at 300 begins at 274.
        bars.anchorMin = bars.anchorMax = new Vector2(0f, 1f);
        (hud.playerhpslider, hud.txtplayerhp) = Bar(bars, "PlayerHp", HpColor, 12f);
        (hud.playermpslider, hud.txtplayermp) = Bar(bars, "PlayerMp", MpColor, -12f);
        hud.playerjobframe = UIBuilder.Panel(root, "JobFrame", Color.white, new Vector2(52, 52), new Vector2(300, -40));
        hud.playerjobframe.rectTransform.anchorMin = hud.playerjobframe.rectTransform.anchorMax = new Vector2(0f, 1f);
        // Display only: it takes no raycasts, so a tap here is not caught by the picture.
        hud.playerjobframe.raycastTarget = false;
        // 44 inside 52 leaves a rim of 4 on each side, in which the frame's colour shows.
        hud.playerjobicon = UIBuilder.Panel(hud.playerjobframe.transform, "JobIcon", Color.white, new Vector2(44, 44));
        hud.playerjobicon.raycastTarget = false;
        TargetFrame(root, hud);
        PlayerMenu(root, hud);
        Buffs(root);

        // Buttons are built 96 apart, 90 wide with a gap of 6. These x values give only the order:
        // MenuRowLayout sorts by the built x and places the buttons from the right, so Quit at 48
        // comes first, then Relogin at -48, then Bag at -144.
        var menu = UIBuilder.Node(root, "Menu", new Vector2(190, 36), new Vector2(-105, -28));
        menu.anchorMin = menu.anchorMax = new Vector2(1f, 1f);
        UIBuilder.Button(menu.transform, "Relogin", "Relogin", new Vector2(90, 32), new Vector2(-48, 0)).onClick.AddListener(hud.Relogin);
        UIBuilder.Button(menu.transform, "Quit", "Quit", new Vector2(90, 32), new Vector2(48, 0)).onClick.AddListener(hud.Quit);
        UIBuilder.Button(menu.transform, "BagButton", "Bag", new Vector2(90, 32), new Vector2(-144, 0)).onClick.AddListener(hud.ToggleInventory);
        UIBuilder.Button(menu.transform, "ShopButton", "Shop", new Vector2(90, 32), new Vector2(-240, 0)).onClick.AddListener(hud.OpenGeneralShop);
        UIBuilder.Button(menu.transform, "CraftButton", "Craft", new Vector2(90, 32), new Vector2(-336, 0)).onClick.AddListener(hud.ToggleCrafting);
        UIBuilder.Button(menu.transform, "SkillsButton", "Skills", new Vector2(90, 32), new Vector2(-432, 0)).onClick.AddListener(hud.ToggleSkillBook);

        var castbar = UIBuilder.Panel(root, "CastBar", BarBack, new Vector2(300, 22), new Vector2(0, -120));
        castbar.raycastTarget = false;
        // A zero size with stretch makes the fill cover the whole bar. As a Filled image it is
        // then cut by its fillAmount, so progress needs no resizing.
        hud.playercastimage = UIBuilder.Panel(castbar.transform, "Fill", CastColor, Vector2.Zero, stretch: true);
        (hud.playercastimage.type, hud.playercastimage.raycastTarget) = (ImageType.Filled, false);
        // The bar ends 150 right of its middle, and a label 40 wide centred at 170 starts exactly
        // there, so the level stands beside the bar and not on it.
        hud.txtcastlevel = UIBuilder.Label(castbar.transform, "Level", "1", 16, new Vector2(40, 22), new Vector2(170, 0));
        // Switched off only after its parts are built, so the bar stays hidden until it is
        // activated.
        castbar.gameObject.SetActive(false);
        var namebox = UIBuilder.Panel(root, "CastSkill", BarBack, new Vector2(300, 30), new Vector2(0, -80));
        namebox.raycastTarget = false;
        hud.txtcastskill = UIBuilder.Label(namebox.transform, "Text", "", 18, new Vector2(300, 30));
        namebox.gameObject.SetActive(false);

        // The engine, mech and spirit bars sit at -160, -200 and -240. At 26 high that leaves 14
        // between them, so they can show together without overlapping.
        var engine = UIBuilder.Panel(root, "StartEngineUI", BarBack, new Vector2(300, 26), new Vector2(0, -160));
        engine.raycastTarget = false;
        UIBuilder.Label(engine.transform, "Text", "Start engine", 14, new Vector2(300, 26));
        hud.startengineui = engine.gameObject.AddComponent<StartEngineUI>();
        hud.startengineui.loadingimage = UIBuilder.Panel(engine.transform, "Fill", CastColor, Vector2.Zero, stretch: true);
        (hud.startengineui.loadingimage.type, hud.startengineui.loadingimage.raycastTarget) = (ImageType.Filled, false);
        // Update does not run on an inactive object, so loading advances only while the bar is
        // shown.
        engine.gameObject.SetActive(false);

        var repair = UIBuilder.Panel(root, "RepairMechUI", BarBack, new Vector2(300, 26), new Vector2(0, -200));
        repair.raycastTarget = false;
        // The component sits on the very panel it drives, because it ends its countdown by
        // deactivating its own object.
        hud.repairmechui = repair.gameObject.AddComponent<RepairMechUI>();
        hud.repairmechui.loadingimage = UIBuilder.Panel(repair.transform, "Fill", CastColor, Vector2.Zero, stretch: true);
        (hud.repairmechui.loadingimage.type, hud.repairmechui.loadingimage.raycastTarget) = (ImageType.Filled, false);
        // Created after the fill, so the remaining time is drawn over it.
        hud.repairmechui.txtrepairtime = UIBuilder.Label(repair.transform, "Text", "", 14, new Vector2(300, 26));
        repair.gameObject.SetActive(false);

        var spirit = UIBuilder.Panel(root, "RepairSpiritUI", BarBack, new Vector2(300, 26), new Vector2(0, -240));
        spirit.raycastTarget = false;
        hud.repairspiritui = spirit.gameObject.AddComponent<RepairSpiritUI>();
        // Same widget as the mech bar but driven the other way: RepairSpiritUI raises the fill as
        // seconds pass, RepairMechUI lowers it.
        hud.repairspiritui.loadingimage = UIBuilder.Panel(spirit.transform, "Fill", CastColor, Vector2.Zero, stretch: true);
        (hud.repairspiritui.loadingimage.type, hud.repairspiritui.loadingimage.raycastTarget) = (ImageType.Filled, false);
        hud.repairspiritui.txtrepairtime = UIBuilder.Label(spirit.transform, "Text", "", 14, new Vector2(300, 26));
        spirit.gameObject.SetActive(false);

        var respawn = UIBuilder.Panel(root, "RespawnUI", new Color(0f, 0f, 0f, 0.7f), new Vector2(320, 140));
        UIBuilder.Label(respawn.transform, "Text", "You are dead", 22, new Vector2(300, 40), new Vector2(0, 30));
        UIBuilder.Button(respawn.transform, "Respawn", "Respawn", new Vector2(160, 44), new Vector2(0, -30)).onClick.AddListener(hud.RespawnRequest);
        // The field keeps the object and not the panel, since showing and hiding is done on the
        // object.
        hud.respawnui = respawn.gameObject;
        respawn.gameObject.SetActive(false);
        // The chat panel before the windows: they are drawn over it.
        var chat = ChatDisplayTemplate.Add(root);
        // From here on sibling order decides which window covers which. The builders return the
        // window's object, which the HUD keeps in order to reach it later.
        hud.inventoryui = InventoryTemplate.Build(root, hud);
        // Takes the button row besides the canvas root, so it must come after the row is made.
        PartyTemplate.Build(root, menu.transform, hud);
        hud.generalshopui = ShopTemplate.Build(root, hud);
        hud.craftingui = CraftingTemplate.Build(root, hud.ToggleCrafting);
        hud.skillbookui = SkillBookTemplate.Build(root, hud.ToggleSkillBook);
        RewardTemplates.Build(root, hud);
        // After the chat: the spirit panel is drawn over it.
        hud.petui = PetPanelTemplate.Build(root, hud);
        hud.emoshorcutdisplay = EmoteShortcutTemplate.Build(root, hud);
        // The smallest x built here, so it comes after the other buttons of this method when the
        // row is laid out from the right.
        UIBuilder.Button(menu.transform, "SpiritButton", "Spirit", new Vector2(90, 32), new Vector2(-624, 0)).onClick.AddListener(hud.TogglePet);
        // MenuRowLayout gathers the row's direct children once, in its Start, so buttons belong in
        // the row by then; one added later stays where it was built.
        menu.gameObject.AddComponent<MenuRowLayout>();
        // Each of these windows gets its own KeepOnScreen, which remembers the window's first
        // position as its home. A builder that returned null is passed over.
        foreach (var window in new[] { hud.generalshopui, hud.craftingui, hud.skillbookui, hud.petui, chat.chatfullui })
            window?.AddComponent<KeepOnScreen>();
        // The full chat window, which Escape closes first, over every other.
        chat.chatfullui?.transform.SetAsLastSibling();
        return canvas.gameObject;
    }

    // The target frame: a remote player's nick with his HP and MP, at the top beside the own bars.
    static void TargetFrame(Transform root, CanvasGameplay hud)
    {
        // With a centred pivot, 220 wide at x 470 covers 360 to 580, clear of the job frame, which
        // ends at 326.
        var frame = UIBuilder.Panel(root, "TargetHud", BarBack, new Vector2(220, 62), new Vector2(470, -40));
        frame.rectTransform.anchorMin = frame.rectTransform.anchorMax = new Vector2(0f, 1f);
        frame.raycastTarget = false;
        hud.targetname = UIBuilder.Label(frame.transform, "Name", "", 15, new Vector2(210, 20), new Vector2(0, 18));
        // A long nick stays on one line and does not wrap down into the HP bar.
        hud.targetname.wrap = false;
        // Inside the frame's 62 height the name takes 8 to 28, HP -8 to 4 and MP -22 to -14,
        // measured from the middle.
        hud.targethpslider = UIBuilder.Slider(frame.transform, "TargetHp", new Vector2(200, 12), new Vector2(0, -2), BarBack, HpColor);
        hud.targetmpslider = UIBuilder.Slider(frame.transform, "TargetMp", new Vector2(200, 8), new Vector2(0, -18), BarBack, MpColor);
        // The sliders only display values; otherwise the player could drag them.
        hud.targethpslider.interactable = hud.targetmpslider.interactable = false;
        hud.targethud = frame.gameObject;
        frame.gameObject.SetActive(false);
    }

    // The marker over a tapped player, and the menu a second tap opens.
    static void PlayerMenu(Transform root, CanvasGameplay hud)
    {
        var marker = UIBuilder.Panel(root, "PlayerMarkerUI", new Color(1f, 0.85f, 0.2f), new Vector2(14, 14));
        // Anchored to the bottom left corner, so the marker's position counts from the screen's
        // origin. The pivot at its bottom middle makes it stand on the given point and not cover
        // it.
        marker.rectTransform.anchorMin = marker.rectTransform.anchorMax = Vector2.Zero;
        marker.rectTransform.pivot = new Vector2(0.5f, 0f);
        marker.raycastTarget = false;
        hud.playermarkerui = marker.gameObject.AddComponent<PlayerMarkerUI>();
        marker.gameObject.SetActive(false);

        // Three buttons 38 high at steps of 48 leave gaps of 10, and the outer ones end 8 inside
        // the panel's 150.
        var menu = UIBuilder.Panel(root, "ClickPlayerUI", new Color(0f, 0f, 0f, 0.7f), new Vector2(180, 150), new Vector2(260, 0));
        UIBuilder.Button(menu.transform, "InviteParty", "Party", new Vector2(160, 38), new Vector2(0, 48)).onClick.AddListener(hud.InviteParty);
        UIBuilder.Button(menu.transform, "InviteWhisper", "Whisper", new Vector2(160, 38), new Vector2(0, 0)).onClick.AddListener(hud.InviteWhisper);
        UIBuilder.Button(menu.transform, "InviteFollow", "Follow", new Vector2(160, 38), new Vector2(0, -48)).onClick.AddListener(hud.InviteFollow);
        hud.clickplayerui = menu.gameObject;
        menu.gameObject.SetActive(false);
    }

    // The own buff icons in a row under the bars.
    static void Buffs(Transform root)
    {
        var row = UIBuilder.Node(root, "BuffDisplay", new Vector2(300, LabelTemplates.BuffIconSize), new Vector2(20, -90));
        row.anchorMin = row.anchorMax = new Vector2(0f, 1f);
        // The pivot on the left edge makes x 20 the row's start, so a different width would grow
        // it to the right only.
        row.pivot = new Vector2(0f, 0.5f);
        var display = row.gameObject.AddComponent<BuffDisplay>();
        display.buffcontent = row.transform;
        // Looked up while the canvas is being built, not when the template is registered.
        display.buffrow = Templates.Get(LabelTemplates.BuffRow);
    }

    /// <summary>
    /// Returns slider and label together so the caller can store both in one assignment. At y 12
    /// and -12 two bars 20 high leave a gap of 4.
    /// </summary>
    static (Slider, Text) Bar(RectTransform parent, string name, Color fill, float y)
    {
        var slider = UIBuilder.Slider(parent.transform, name, new Vector2(250, 20), new Vector2(0, y), BarBack, fill);
        slider.interactable = false;
        var text = UIBuilder.Label(slider.transform, "Text", "", 14, new Vector2(250, 20));
        text.raycastTarget = false;
        return (slider, text);
    }
}
