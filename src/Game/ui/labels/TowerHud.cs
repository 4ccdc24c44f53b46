using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>The label over a nation tower: its name and HP bar, at the template's offset above the tower.</summary>
public class TowerHud : Behaviour
{
    public Slider? hpslider;
    public Image? hpfill;
    public Text? txtname;
    public GameObject? hpui;
    public Transform? target;
    public Vector3 ScreenPos;
    public Vector3 offset;
    public Renderer? m_Renderer;
    public bool lastvisible;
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
        if (!m_Renderer.Exists()) m_Renderer = target!.GetComponentInChildren<Renderer>();
        var visible = LabelPlacement.IsVisible(m_Renderer);
        if (visible != lastvisible)
        {
            lastvisible = visible;
            SetVisible();
        }
        if (visible) ScreenPos = LabelPlacement.Place(rect, target!.position + offset, ScreenPos);
    }

    void SetVisible()
    {
        LabelPlacement.SetShown(txtname?.gameObject, lastvisible);
        LabelPlacement.SetShown(hpui, lastvisible);
    }
}
