using System.Numerics;
using Engine;
using Engine.UI;
using Game.world;

namespace Game.ui.labels;

/// <summary>The marker over a tapped player: it shows for two seconds after the last tap, over that player.</summary>
public class PlayerMarkerUI : Behaviour
{
    public const float ShowSeconds = 2f;

    public NetworkTransformReceive? targetreceive;
    public float timecount;
    public Vector3 ScreenPos;
    public Vector3 extraoffset = PlayerHUD.FootOffset;
    RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        if (!targetreceive.Exists())
        {
            gameObject.SetActive(false);
            return;
        }
        timecount -= Time.deltaTime;
        if (timecount <= 0f)
        {
            gameObject.SetActive(false);
            return;
        }
        ScreenPos = LabelPlacement.Place(rect, targetreceive!.transform.position + extraoffset, ScreenPos);
    }
}
