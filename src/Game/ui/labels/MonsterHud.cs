using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>
/// The label over a monster or NPC: its name, and its HP bar only while the monster is hurt (an NPC, without an HP
/// range, never shows one).
/// </summary>
public class MonsterHud : Behaviour
{
    public const float Height = 2.5f, NpcHeight = 3f;

    public Slider? hpslider;
    public Text? txtname;
    public GameObject? hpui;
    public Transform? target;
    public Vector3 ScreenPos;
    public Renderer? m_Renderer;
    public bool lastvisible;
    public bool isnpc;
    RectTransform? rect;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        if (target.Exists()) m_Renderer = target!.GetComponentInChildren<Renderer>();
        lastvisible = LabelPlacement.IsVisible(m_Renderer);
        SetVisible();
    }

    protected override void LateUpdate()
    {
        if (!target.Exists()) return;
        // A label whose renderer is not found yet stays hidden until one is.
        if (!m_Renderer.Exists()) m_Renderer = target!.GetComponentInChildren<Renderer>();
        var visible = LabelPlacement.IsVisible(m_Renderer);
        if (visible != lastvisible)
        {
            lastvisible = visible;
            SetVisible();
        }
        if (visible) ScreenPos = LabelPlacement.Place(rect, target!.position + Vector3.UnitY * (isnpc ? NpcHeight : Height), ScreenPos);
    }

    void SetVisible()
    {
        LabelPlacement.SetShown(txtname?.gameObject, lastvisible);
        CheckHpVisible();
    }

    /// <summary>The bar shows while the label does and the monster is not at its maximum.</summary>
    public void CheckHpVisible()
    {
        LabelPlacement.SetShown(hpui, lastvisible && hpslider is not null && hpslider.value != hpslider.maxValue);
    }

    /// <summary>The NPC look: a white name, set higher.</summary>
    public void UpdateToNormalColor()
    {
        if (txtname is not null) txtname.color = Color.white;
        isnpc = true;
    }
}
