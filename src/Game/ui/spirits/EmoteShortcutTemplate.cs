/*
 * Builds the panel hidden and returns its EmoticonShorcutDisplay, whose content holds the emote
 * buttons in order, each with an EmoShorcutUI. The emote buttons get no sprite or click action
 * here; only the close button is wired, to the hud's CloseEmoteShortcuts.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.ui.hud;
using Game.ui.inventory;
using Color = Engine.Color;

namespace Game.ui.spirits;

/// <summary>The emote shortcut panel inside the HUD: a row of emote buttons near the top with a close button.</summary>
public static class EmoteShortcutTemplate
{
    public const int Buttons = 16;
    public const float Size = 40f, Gap = 6f;

    public static EmoticonShorcutDisplay Build(Transform parent, CanvasGameplay hud)
    {
        // 16 buttons at 46 each take 736; the extra 50 makes room for the close button, 786 in
        // all.
        var width = Buttons * (Size + Gap) + 50f;
        var panel = UIBuilder.Panel(parent, "EmoticonShorcutUI", InventoryTemplate.WindowBack, new Vector2(width, Size + 16), new Vector2(0, -90));
        panel.rectTransform.anchorMin = panel.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        panel.gameObject.SetActive(false);
        var display = panel.gameObject.AddComponent<EmoticonShorcutDisplay>();
        var content = UIBuilder.Node(panel.transform, "Content", new Vector2(Buttons * (Size + Gap), Size), new Vector2(-20, 0));
        display.content = content.transform;
        for (var i = 0; i < Buttons; i++)
        {
            // Offsets are centred on the row: button 0 sits at -7.5 * 46 = -345 and button 15 at
            // 345.
            var back = UIBuilder.Panel(content.transform, "Emote" + i, InventoryTemplate.CellBack, new Vector2(Size, Size),
                new Vector2((i - (Buttons - 1) / 2f) * (Size + Gap), 0));
            var button = back.gameObject.AddComponent<EmoShorcutUI>();
            button.btn = back.gameObject.AddComponent<Button>();
            button.btn.targetGraphic = back;
            button.image = UIBuilder.Panel(back.transform, "Icon", Color.white, new Vector2(Size - 6, Size - 6));
            // The icon covers most of the button's back, so it must let pointer hits through to
            // it.
            button.image.raycastTarget = false;
        }
        UIBuilder.Button(panel.transform, "CloseEmotes", "X", new Vector2(30, 28), new Vector2(width / 2 - 22, 0), new Color(0.6f, 0.2f, 0.2f))
            .onClick.AddListener(hud.CloseEmoteShortcuts);
        return display;
    }
}
