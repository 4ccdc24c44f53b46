using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.UI;
using Game.world;

namespace Game.ui.labels;

/// <summary>
/// A floating number: placed once over its target at a height of 1 to 2 units (a critical one at 1), then rising on
/// the screen by 100 pixels a second without following the target.
/// </summary>
public class DamageHUD : Behaviour
{
    public const float RisePerSecond = 100f, LowHeight = 1f, HighHeight = 2f;
    public const string BlockText = "Block!";
    /// <summary>How much larger a number is drawn while its "Hit" pop plays (critical hits and blocks).</summary>
    public const float PopScale = 1.5f;
    static readonly int HitState = Animator.StringToHash("Hit");

    public Text? txtname;
    public Vector3 ScreenPos;
    public Animator? anim;
    RectTransform? rect;

    RectTransform? Rect => rect ??= GetComponent<RectTransform>();

    public void UpdateDamage(Transform target, int damage)
    {
        SetText(damage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlaceOver(target, RandomSource.Range(LowHeight, HighHeight));
    }

    public void UpdateDamageCrit(Transform target, int damage)
    {
        anim?.SetTrigger(AnimatorManager.hitTid);
        SetText(damage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlaceOver(target, LowHeight);
    }

    public void UpdateDamageBlock(Transform target)
    {
        anim?.SetTrigger(AnimatorManager.hitTid);
        SetText(BlockText);
        PlaceOver(target, RandomSource.Range(LowHeight, HighHeight));
    }

    void SetText(string text)
    {
        if (txtname is not null) txtname.text = text;
    }

    void PlaceOver(Transform target, float height) => ScreenPos = LabelPlacement.Place(Rect, target.position + Vector3.UnitY * height, ScreenPos);

    protected override void Update()
    {
        ScreenPos.Y += RisePerSecond * Time.deltaTime;
        if (anim is not null && txtname is not null)
        {
            var size = anim.GetCurrentAnimatorStateInfo(0).shortNameHash == HitState ? (int)(LabelTemplates.NumberSize * PopScale) : LabelTemplates.NumberSize;
            if (txtname.fontSize != size) txtname.fontSize = size;
        }
        if (Rect is { } r) r.anchoredPosition = new Vector2(ScreenPos.X, ScreenPos.Y);
    }
}
