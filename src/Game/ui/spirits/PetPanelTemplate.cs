/*
 * Builds the spirit window under the given parent and connects its widgets to the behaviours that
 * run it. Build creates the preview object first, since the window displays that camera's texture,
 * then adds a PetDisplay and fills its labels, bar, row list and icon list. SlotRow and SkillIcon
 * each return a behaviour whose images, button and overlays are already assigned. Contents and the
 * click handlers of rows and icons are not set here: PetDisplay adds them when it refreshes.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session.catalogue;
using Game.ui.hud;
using Game.ui.inventory;
using Color = Engine.Color;

namespace Game.ui.spirits;

/// <summary>
/// The spirit panel inside the HUD: five slot rows on the left, the preview in the middle, the detail with make
/// active and release on the right, the four spirit-skill icons below. It brings the preview object with it.
/// </summary>
public static class PetPanelTemplate
{
    /// <summary>
    /// PetDisplay walks the rows built here, so a slot allowance above SlotRows shows no further
    /// row.
    /// </summary>
    public const int SlotRows = 5, SkillIcons = 4;
    public const float Cell = 56f;
    static readonly Color ActiveColour = new(0.3f, 0.85f, 0.35f), HpColour = new(0.85f, 0.15f, 0.15f), BarBack = new(0f, 0f, 0f, 0.55f);

    public static GameObject Build(Transform parent, CanvasGameplay hud)
    {
        var preview = PetCameraTemplate.Build(Catalogue.current);
        var window = UIBuilder.Panel(parent, "PetUI", InventoryTemplate.WindowBack, new Vector2(640, 440));
        // Switched off before PetDisplay is added, so that its enabling refresh runs only when the
        // window is opened, with the rows and labels in place.
        window.gameObject.SetActive(false);
        var display = window.gameObject.AddComponent<PetDisplay>();
        UIBuilder.Label(window.transform, "Title", "Spirits", 18, new Vector2(200, 28), new Vector2(-210, 195), TextAnchor.MiddleLeft);
        UIBuilder.Button(window.transform, "ClosePet", "X", new Vector2(30, 28), new Vector2(298, 195), new Color(0.6f, 0.2f, 0.2f))
            .onClick.AddListener(hud.ClosePet);

        // The order of adding matters: the position in the list is the row index that PetDisplay
        // compares with the usable slots.
        for (var i = 0; i < SlotRows; i++) display.listpetslotui.Add(SlotRow(window.transform, i));

        var image = UIBuilder.Node(window.transform, "Preview", new Vector2(220, 220), new Vector2(-90, 45)).gameObject.AddComponent<RawImage>();
        // The image shares the camera's render texture, so it changes only while PetDisplay keeps
        // that camera enabled.
        image.texture = preview.GetComponent<PetCameraDisplay>()?.previewcamera?.targetTexture;
        image.raycastTarget = false;

        display.txtpetname = UIBuilder.Label(window.transform, "PetName", "", 18, new Vector2(230, 26), new Vector2(170, 140), TextAnchor.MiddleLeft);
        display.txtpetdesc = UIBuilder.Label(window.transform, "PetDesc", "", 13, new Vector2(230, 60), new Vector2(170, 95), TextAnchor.UpperLeft);
        display.txtpetcurhp = UIBuilder.Label(window.transform, "PetHp", "", 14, new Vector2(230, 20), new Vector2(170, 50), TextAnchor.MiddleLeft);
        var bar = UIBuilder.Panel(window.transform, "PetHpBar", BarBack, new Vector2(230, 14), new Vector2(170, 30));
        bar.raycastTarget = false;
        // The fill stretches over the whole bar and is of the filled type, so fillAmount alone
        // sets the visible part: 0.5 shows half.
        display.petimagehp = UIBuilder.Panel(bar.transform, "Fill", HpColour, Vector2.Zero, stretch: true);
        (display.petimagehp.type, display.petimagehp.raycastTarget) = (ImageType.Filled, false);
        UIBuilder.Button(window.transform, "Activate", "Make Active", new Vector2(150, 34), new Vector2(170, -20)).onClick.AddListener(display.ActivatePet);
        UIBuilder.Button(window.transform, "Release", "Release", new Vector2(150, 34), new Vector2(170, -62)).onClick.AddListener(display.ReleasePet);

        UIBuilder.Label(window.transform, "SkillsTitle", "Spirit skills: click one, then a skill-bar button", 13, new Vector2(400, 20),
            new Vector2(-20, -120), TextAnchor.MiddleLeft);
        // Icon i receives entry i of the spirit-skill catalogue.
        for (var i = 0; i < SkillIcons; i++) display.listpetskillslotui.Add(SkillIcon(window.transform, i));
        return window.gameObject;
    }

    static PetSlotUI SlotRow(Transform window, int i)
    {
        // Rows are 66 apart, the cell plus a gap of 10, so their centres run from y 140 down to
        // -124.
        var back = UIBuilder.Panel(window, "Slot" + i, InventoryTemplate.CellBack, new Vector2(Cell, Cell), new Vector2(-280, 140 - i * (Cell + 10)));
        var row = back.gameObject.AddComponent<PetSlotUI>();
        row.btnpet = back.gameObject.AddComponent<Button>();
        row.btnpet.targetGraphic = back;
        row.petimage = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(Cell - 8, Cell - 8));
        row.petimage.raycastTarget = false;
        // The marker is 14 high and centred at -28 + 7 = -21, which puts it on the cell's bottom
        // edge.
        var active = UIBuilder.Label(back.transform, "Active", "Active", 11, new Vector2(Cell, 14), new Vector2(0, -Cell / 2 + 7), color: ActiveColour);
        active.raycastTarget = false;
        row.petactivateui = active.gameObject;
        active.gameObject.SetActive(false);
        // Added last so that it covers the icon and the marker. It takes no raycasts, because a
        // click on a locked row must still reach the row's button, which offers the expander.
        var shade = UIBuilder.Panel(back.transform, "Lock", InventoryTemplate.LockShade, Vector2.Zero, stretch: true);
        shade.raycastTarget = false;
        UIBuilder.Label(shade.transform, "Text", "locked", 11, new Vector2(Cell, Cell)).raycastTarget = false;
        row.lockslotui = shade.gameObject;
        shade.gameObject.SetActive(false);
        return row;
    }

    static PetSkillSlotUI SkillIcon(Transform window, int i)
    {
        // Icons 48 wide at a step of 60 leave gaps of 12, with centres at x -160, -100, -40 and
        // 20.
        var back = UIBuilder.Panel(window, "PetSkill" + i, InventoryTemplate.CellBack, new Vector2(48, 48), new Vector2(-160 + i * 60, -165));
        var icon = back.gameObject.AddComponent<PetSkillSlotUI>();
        icon.btnclick = back.gameObject.AddComponent<Button>();
        icon.btnclick.targetGraphic = back;
        icon.petskillimage = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(40, 40));
        icon.petskillimage.raycastTarget = false;
        return icon;
    }
}
