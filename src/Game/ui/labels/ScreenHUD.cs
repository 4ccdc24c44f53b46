using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.ui.labels;

/// <summary>A screen object that stays over its target, every frame, without a visibility test.</summary>
public class ScreenHUD : Behaviour
{
    public const float Height = 2.5f;

    public Transform? target;
    public Vector3 ScreenPos;
    RectTransform? rect;

    protected override void Start() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (target.Exists()) ScreenPos = LabelPlacement.Place(rect, target!.position + Vector3.UnitY * Height, ScreenPos);
    }
}
