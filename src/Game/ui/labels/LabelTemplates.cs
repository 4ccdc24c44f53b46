/*
 * Registers a builder under the name of each label and number template, and holds the sizes and
 * colours they share. A builder creates an object, adds its label component and fills that
 * component's fields. World labels and floating numbers take their root from LabelPlacement, which
 * anchors them for placement by screen point, while the buff icon is laid out by BuffDisplay
 * instead. Fill sprites and the number animation controller are made on first use and then shared
 * by later labels.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.world;
using Color = Engine.Color;

namespace Game.ui.labels;

/// <summary>
/// The label templates: over players, monsters and NPCs, spirits and towers; the four floating numbers (damage taken,
/// damage dealt, HP and MP healed); and the buff icon row. Sizes are in pixels, so they read the same in any window.
/// </summary>
public static class LabelTemplates
{
    public const string PlayerHud = "PlayerHUD", MonsterHud = "MonsterHud", SpiritHud = "SpiritHud", TowerHud = "TowerHud", BuffRow = "BuffUI";
    /// <summary>
    /// Parallel to DamageColors: one index picks both the template name and the text colour, so the
    /// two arrays must keep the same order and length.
    /// </summary>
    public static readonly string[] Damages = ["DamageOwn", "DamageOther", "HealHp", "HealMp"];
    public static readonly Color[] DamageColors = [new(1f, 0.25f, 0.25f), new(1f, 0.9f, 0.3f), new(0.3f, 1f, 0.4f), new(0.35f, 0.6f, 1f)];
    public static readonly Color FriendFill = new(0.25f, 0.8f, 0.3f), HostileFill = new(0.9f, 0.15f, 0.15f), MpFill = new(0.2f, 0.4f, 0.95f);
    public static readonly Color MonsterName = new(1f, 0.75f, 0.35f);
    static readonly Color BarBack = new(0f, 0f, 0f, 0.6f);
    public const int NameSize = 14, NumberSize = 22;
    public const float BuffIconSize = 28f;

    public static void Register()
    {
        Templates.Register(PlayerHud, BuildPlayer);
        Templates.Register(MonsterHud, BuildMonster);
        Templates.Register(SpiritHud, BuildSpirit);
        Templates.Register(TowerHud, BuildTower);
        for (var i = 0; i < Damages.Length; i++)
        {
            // A for loop has one i for all its passes, so lambdas holding i itself would see 4
            // after the loop and read past both arrays; the copy fixes each kind at 0 to 3.
            var kind = i;
            Templates.Register(Damages[i], () => BuildNumber(kind));
        }
        Templates.Register(BuffRow, BuildBuffRow);
    }

    static GameObject BuildPlayer()
    {
        var go = new GameObject(PlayerHud);
        LabelPlacement.Root(go, new Vector2(160, 40));
        var hud = go.AddComponent<PlayerHUD>();
        hud.txtname = Name(go.transform, Color.white, 18);
        // Hangs from the root's lower edge, where the root also has its pivot: the box is 10 high
        // and covers -15 to -5, below the point the label is placed at.
        var bars = UIBuilder.Node(go.transform, "Bars", new Vector2(80, 10), new Vector2(0, -15));
        bars.anchorMin = bars.anchorMax = new Vector2(0.5f, 0f);
        bars.pivot = new Vector2(0.5f, 0f);
        hud.hpslider = Bar(bars.transform, "Hp", new Vector2(80, 6), 4, Fill("player hp", FriendFill));
        hud.mpslider = Bar(bars.transform, "Mp", new Vector2(80, 4), -2, Fill("player mp", MpFill));
        // Only stored here; the bar itself starts with the green friend fill.
        hud.redfill = Fill("hostile hp", HostileFill);
        hud.fameimage = UIBuilder.Panel(go.transform, "Fame", Color.white, new Vector2(16, 16), new Vector2(0, 18));
        hud.fameimage.raycastTarget = false;
        hud.fameimage.gameObject.SetActive(false);
        return go;
    }

    static GameObject BuildMonster()
    {
        var go = new GameObject(MonsterHud);
        LabelPlacement.Root(go, new Vector2(160, 30));
        var hud = go.AddComponent<MonsterHud>();
        hud.txtname = Name(go.transform, MonsterName, 10);
        hud.hpslider = Bar(go.transform, "Hp", new Vector2(80, 6), -3, Fill("monster hp", HostileFill));
        hud.hpui = hud.hpslider.gameObject;
        // hpui is the slider's own object, so switching it off hides the whole bar. The monster
        // bar starts hidden, while those of spirits and towers start shown.
        hud.hpui.SetActive(false);
        return go;
    }

    static GameObject BuildSpirit()
    {
        var go = new GameObject(SpiritHud);
        LabelPlacement.Root(go, new Vector2(160, 44));
        var hud = go.AddComponent<SpiritHud>();
        hud.txtname = Name(go.transform, Color.white, 24);
        hud.txtplayername = Name(go.transform, Color.white, 8);
        // Name gives both texts the same object name; renaming this one tells them apart.
        hud.txtplayername.gameObject.name = "Owner";
        hud.txtplayername.fontSize = NameSize - 2;
        hud.hpslider = Bar(go.transform, "Hp", new Vector2(70, 6), -4, Fill("spirit hp", FriendFill));
        hud.hpui = hud.hpslider.gameObject;
        hud.redfill = Fill("hostile hp", HostileFill);
        return go;
    }

    static GameObject BuildTower()
    {
        var go = new GameObject(TowerHud);
        LabelPlacement.Root(go, new Vector2(200, 34));
        var hud = go.AddComponent<TowerHud>();
        hud.offset = new Vector3(0f, 9f, 0f);
        hud.txtname = Name(go.transform, Color.white, 14);
        hud.hpslider = Bar(go.transform, "Hp", new Vector2(120, 8), -2, Fill("tower hp", FriendFill));
        hud.hpui = hud.hpslider.gameObject;
        // Where the player and spirit labels carry a ready hostile sprite, the tower label carries
        // the fill image itself.
        hud.hpfill = hud.hpslider.fillRect!.GetComponent<Image>();
        return go;
    }

    static GameObject BuildNumber(int kind)
    {
        var go = new GameObject(Damages[kind]);
        LabelPlacement.Root(go, new Vector2(140, 30));
        var number = go.AddComponent<DamageHUD>();
        number.txtname = UIBuilder.Label(go.transform, "Text", "", NumberSize, new Vector2(140, 30), color: DamageColors[kind]);
        number.txtname.wrap = false;
        // Each number has an Animator of its own, so one can pop without the others, while the
        // controller behind them is shared.
        number.anim = (Animator)go.AddComponent(new Animator { runtimeAnimatorController = NumberController(), warnMissingReceiver = false });
        return go;
    }

    static GameObject BuildBuffRow()
    {
        var go = new GameObject(BuffRow);
        // BuffDisplay reads this width to space the row.
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(BuffIconSize, BuffIconSize);
        var row = go.AddComponent<BuffUI>();
        row.buffimage = go.AddComponent<Image>();
        row.buffimage.raycastTarget = false;
        return go;
    }

    static Text Name(Transform parent, Color color, float y)
    {
        var text = UIBuilder.Label(parent, "Name", "", NameSize, new Vector2(160, 18), new Vector2(0, y), color: color);
        text.wrap = false;
        return text;
    }

    static Slider Bar(Transform parent, string name, Vector2 size, float y, Sprite fill)
    {
        var slider = UIBuilder.Slider(parent, name, size, new Vector2(0, y), BarBack, Color.white);
        // The bar only displays a value: it cannot be dragged, and its back lets the pointer
        // through.
        slider.interactable = false;
        slider.GetComponent<Image>()!.raycastTarget = false;
        slider.fillRect!.GetComponent<Image>()!.sprite = fill;
        return slider;
    }

    // A sprite is never changed once made, so every label shares the fills of its kind.
    static readonly Dictionary<string, Sprite> fills = new();

    static Sprite Fill(string name, Color color)
    {
        // Looked up by name alone: the colour counts only when a name is first seen, so a
        // different colour needs a different name.
        if (!fills.TryGetValue(name, out var sprite)) fills[name] = sprite = Sprite.Panel(name, color);
        return sprite;
    }

    static AnimatorController? numbercontroller;

    // A critical number or a block pops: "HitT" plays the "Hit" state once.
    static AnimatorController NumberController()
    {
        // Built once, on the first number, and reused from then on.
        if (numbercontroller is not null) return numbercontroller;
        var c = AnimatorManager.NewController("DamageNumber");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", 1f);
        // DamageHUD compares the current state with the hash of "Hit" and draws at 22 * 1.5 = 33
        // while they match, so renaming this state would end the enlargement.
        var hit = layer.AddState("Hit", 0.3f, loop: false);
        idle.AddTransition(hit).When(AnimatorConditionMode.If, "HitT");
        // The way back has no trigger: once "Hit" has played out, the number returns to "Idle" and
        // to its normal size.
        hit.AddTransition(idle).AfterExitTime();
        return numbercontroller = c;
    }
}
