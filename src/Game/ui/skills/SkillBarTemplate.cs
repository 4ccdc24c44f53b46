/*
 * Builds the skill bar's object tree in code and hands its parts to a SkillController, which does
 * the work at run time. Register passes Build to Templates as the factory for the name SkillBar.
 * Build first makes the canvas and the cluster node, then adds the controller, because the later
 * steps fill its fields and attach its methods as click handlers. It ends by giving the controller
 * its empty slots, so the slot lists exist as soon as the bar does.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Color;

namespace Game.ui.skills;

/// <summary>
/// The map's skill bar: five buttons in a cross on the lower right (left, up, centre, right, down), each with its
/// cooldown overlay and item count, the four page buttons with the page number, the lock, the edit options and the
/// target-mode marker. Drawn over the touch areas.
/// </summary>
public static class SkillBarTemplate
{
    public const string Name = "SkillBar";
    public const float ButtonSize = 84f;
    /// <summary>Where the centre button sits, from the lower right corner of the screen.</summary>
    public static readonly Vector2 ClusterCentre = new(-190f, 190f);

    /// <summary>
    /// Black at 60 percent opacity, so the icon stays visible under its cooldown.
    /// </summary>
    static readonly Color Overlay = new(0f, 0f, 0f, 0.6f);
    static readonly Color PageColor = new(0.2f, 0.25f, 0.35f, 0.85f);

    /// <summary>
    /// Only hands over the builder; the bar itself is made when the template calls Build.
    /// </summary>
    public static Template Register() => Templates.Register(Name, Build);

    /// <summary>Offsets of the five positions from the cluster's centre.</summary>
    public static readonly Vector2[] Offsets = [new(-1, 0), new(0, 1), new(0, 0), new(1, 0), new(0, -1)];

    static GameObject Build()
    {
        var canvas = UIBuilder.Canvas(Name, CanvasLayer.Normal, sortingOrder: 10);
        var root = canvas.transform;
        var cluster = UIBuilder.Node(root, "Cluster", new Vector2(ButtonSize * 3.4f, ButtonSize * 3.4f), ClusterCentre);
        // Both anchors sit on the lower right corner, so ClusterCentre puts the cluster 190 left
        // of it and 190 above it at any screen size.
        cluster.anchorMin = cluster.anchorMax = new Vector2(1f, 0f);

        var bar = root.gameObject.AddComponent<SkillController>();
        bar.islock = true;
        var buttons = new (Image image, EventTrigger trigger, Text amount)[5];
        string[] names = ["Left", "Up", "Center", "Right", "Down"];
        // One step is 84 + 8 = 92, so Left lands at (-92, 0) and Up at (0, 92). The names, Offsets
        // and the five assignments below share one index order; changing one alone would tie a
        // button to the wrong controller fields.
        for (var i = 0; i < 5; i++) buttons[i] = Button(cluster.transform, names[i], Offsets[i] * (ButtonSize + 8f));
        (bar.btnleftimage, bar.triggerleft, bar.txtleftamount) = buttons[0];
        (bar.btnupimage, bar.triggerup, bar.txtupamount) = buttons[1];
        (bar.btncenterimage, bar.triggercenter, bar.txtcenteramount) = buttons[2];
        (bar.btnrightimage, bar.triggerright, bar.txtrightamount) = buttons[3];
        (bar.btndownimage, bar.triggerdown, bar.txtdownamount) = buttons[4];

        // The page buttons take the diagonals that the cross leaves free: the product works per
        // component, so PageUp sits at (-92, 92) and PageDown at (92, -92).
        var corner = new Vector2(ButtonSize + 8f, ButtonSize + 8f);
        PageButton(cluster.transform, "PageUp", "1/5", corner * new Vector2(-1, 1), bar.ChangeslotUp);
        PageButton(cluster.transform, "PageDown", "2/6", corner * new Vector2(1, -1), bar.ChangeslotDown);
        PageButton(cluster.transform, "PageLeft", "3/7", corner * new Vector2(-1, -1), bar.ChangeslotLeft);
        PageButton(cluster.transform, "PageRight", "4/8", corner * new Vector2(1, 1), bar.ChangeslotRight);
        bar.txtskillslot = UIBuilder.Label(cluster.transform, "Page", "1", 22, new Vector2(40, 30), new Vector2(0, -ButtonSize * 1.75f - 8f));

        var lockbutton = UIBuilder.Button(cluster.transform, "Lock", "", new Vector2(56, 32), new Vector2(-ButtonSize * 1.6f, -ButtonSize * 1.75f), PageColor);
        lockbutton.onClick.AddListener(bar.SetLock);
        // Both faces fill the same button, so the controller holds them separately to show the one
        // that fits the lock state.
        bar.lockui = Face(lockbutton.transform, "Locked", "lock");
        bar.unlockui = Face(lockbutton.transform, "Unlocked", "edit");
        bar.lockoptionui = UIBuilder.Label(cluster.transform, "EditOptions", "edit: press two slots to swap", 16,
            new Vector2(260, 24), new Vector2(0, ButtonSize * 1.75f + 12f), color: new Color(1f, 0.85f, 0.4f)).gameObject;
        // The two markers share one position, so their texts would overlap if both were shown.
        bar.selectenemyui = Marker(cluster.transform, "SelectEnemy", "enemy", new Color(1f, 0.3f, 0.3f));
        bar.selectallyui = Marker(cluster.transform, "SelectAlly", "ally", new Color(0.35f, 0.6f, 1f));

        // Each position gets its own SkillSlot object, since slots are changed in place and a
        // shared one would change several buttons at once.
        for (var p = 0; p < SkillController.Pages; p++)
        {
            var group = new SkillGroup();
            for (var i = 0; i < SkillController.SlotsPerPage; i++) group.SkillList.Add(new SkillSlot());
            bar.groupskill.Add(group);
        }
        return root.gameObject;
    }

    static (Image, EventTrigger, Text) Button(Transform parent, string name, Vector2 at)
    {
        var icon = UIBuilder.Panel(parent, name, Color.white, new Vector2(ButtonSize, ButtonSize), at);
        // The overlay stretches over the whole icon and is a radial fill: 0 covers nothing, 0.5
        // covers half, 1 covers it all.
        var overlay = UIBuilder.Panel(icon.transform, "Cooldown", Overlay, Vector2.Zero, stretch: true);
        overlay.type = ImageType.Filled;
        overlay.fillMethod = FillMethod.Radial360;
        overlay.fillOrigin = 2;
        overlay.fillAmount = 0f;
        // Lets a press pass through to the icon, whose object carries the EventTrigger.
        overlay.raycastTarget = false;
        var amount = UIBuilder.Label(icon.transform, "Amount", "", 18, new Vector2(40, 24), new Vector2(ButtonSize / 2 - 18, -ButtonSize / 2 + 12),
            TextAnchor.MiddleRight);
        // The count starts hidden, as an empty slot has none to show.
        amount.gameObject.SetActive(false);
        return (icon, icon.gameObject.AddComponent<EventTrigger>(), amount);
    }

    static void PageButton(Transform parent, string name, string caption, Vector2 at, Action click) =>
        UIBuilder.Button(parent, name, caption, new Vector2(46, 40), at, PageColor).onClick.AddListener(click);

    static GameObject Face(Transform parent, string name, string caption)
    {
        var label = UIBuilder.Label(parent, name, caption, 16, Vector2.Zero);
        label.rectTransform.Stretch();
        return label.gameObject;
    }

    /// <summary>
    /// Works out to (134.4, -147) from the cluster's centre, level with the lock button on the
    /// other side.
    /// </summary>
    static GameObject Marker(Transform parent, string name, string caption, Color color) =>
        UIBuilder.Label(parent, name, caption, 16, new Vector2(60, 24), new Vector2(ButtonSize * 1.6f, -ButtonSize * 1.75f), color: color).gameObject;
}
