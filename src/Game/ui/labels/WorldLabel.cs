using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>
/// A label over a monster, NPC, spirit or tower: it takes the first renderer under its target and, once a frame after
/// the updates, shows or hides its parts when that renderer's visibility changes and stands at the projection of the
/// target's position plus its height while it is visible.
/// </summary>
public abstract class WorldLabel : Behaviour
{
    public Transform? target;
    public Vector3 ScreenPos;
    public Renderer? m_Renderer;
    public bool lastvisible;
    RectTransform? rect;

    /// <summary>How far above the target the label stands.</summary>
    protected abstract Vector3 Offset { get; }

    /// <summary>Shows or hides the label's parts by <see cref="lastvisible"/>.</summary>
    protected abstract void SetVisible();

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
        if (visible) ScreenPos = LabelPlacement.Place(rect, target!.position + Offset, ScreenPos);
    }
}
