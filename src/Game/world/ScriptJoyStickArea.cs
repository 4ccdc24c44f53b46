/*
 * Turns a drag on a screen area into a movement vector that PlayerControl polls through the static
 * instance. A press raises clickstatus and places the stick, and drags then fill moveposition.
 * Release lowers clickstatus at once, which makes PlayerControl stop reading the vector, while a
 * coroutine brings it back to zero.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.session;

namespace Game.world;

/// <summary>The floating on-screen joystick: the stick jumps to the press point and the knob follows the drag.</summary>
public class ScriptJoyStickArea : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public static ScriptJoyStickArea? instance;

    public RectTransform? myTransform;
    public RectTransform? stickTransform;
    public RectTransform? btnTransform;
    public RectTransform? endTransform;
    public bool isHidden = true;
    /// <summary>
    /// Knob offset as a share of the radius, X to the right and Y forward. It can slightly exceed
    /// 1.
    /// </summary>
    public Vector2 moveposition = Vector2.Zero;
    public bool clickstatus;
    public bool useautorotation;
    public Vector3 globalMousePos;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        myTransform = GetComponent<RectTransform>();
        if (transform.childCount > 0)
        {
            // Parts are found by order, not by name: the stick is the first child, and under it
            // come the knob and then the rim marker. Reordering them in TouchControlsTemplate
            // breaks the drag.
            var stick = transform.GetChild(0);
            stickTransform = stick.gameObject.GetComponent<RectTransform>();
            if (stick.childCount > 0) btnTransform = stick.GetChild(0).gameObject.GetComponent<RectTransform>();
            if (stick.childCount > 1) endTransform = stick.GetChild(1).gameObject.GetComponent<RectTransform>();
        }
        if (isHidden) ShowStick(false, false);
        if (DatabaseManager.instance is { } db) useautorotation = db.GetJoyStickControllerOption();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        clickstatus = true;
        if (myTransform is not null && stickTransform is not null)
            stickTransform.anchoredPosition = myTransform.ScreenPointToLocal(eventData.position);
        if (isHidden) ShowStick(true, true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (myTransform is null || stickTransform is null || btnTransform is null || endTransform is null) return;
        var local = myTransform.ScreenPointToLocal(eventData.position);
        globalMousePos = new Vector3(local, 0f);
        // The rim marker's X is the radius, 80 as TouchControlsTemplate builds it.
        var radius = endTransform.anchoredPosition.X;
        var offset = Vectors.ClampMagnitude(local - stickTransform.anchoredPosition, radius);
        btnTransform.anchoredPosition = offset;
        // Dividing by slightly less than the radius ensures a full push reaches 1: 80 / 78 is
        // about 1.03, which MovePlayer trims. A drag of 39 gives 0.5.
        moveposition = offset / (radius - 2f);
        // With this option on, dragging sideways also turns the camera, at the turn area's
        // sensitivity.
        if (useautorotation && CameraMovement.instance is { } cam && CameraMoveArea.instance is { } area)
            cam.inputRotation.X += eventData.delta.X * area.adjustrange;
        if (isHidden) stickTransform.gameObject.SetActive(true);
        StickImage(false);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        StartCoroutine(ResetJoyStick());
        clickstatus = false;
    }

    /// <summary>
    /// Fades the vector in steps 0.1 seconds apart: a value of 1 becomes 0.5, then 0.1, then 0.
    /// </summary>
    public IEnumerator ResetJoyStick()
    {
        StickImage(true);
        if (btnTransform is not null) btnTransform.anchoredPosition = Vector2.Zero;
        if (stickTransform is not null) stickTransform.anchoredPosition = Vector2.Zero;
        moveposition = Vector2.Lerp(moveposition, Vector2.Zero, 0.5f);
        if (isHidden) stickTransform?.gameObject.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        moveposition = Vector2.Lerp(moveposition, Vector2.Zero, 0.8f);
        yield return new WaitForSeconds(0.1f);
        moveposition = Vector2.Zero;
    }

    /// <summary>Whether a UI ray at this screen point hits any element.</summary>
    public bool IsScreenPositionOverUI(float x, float y) => EventSystem.IsPointerOverUI(new Vector2(x, y));

    void ShowStick(bool shown, bool image)
    {
        StickImage(image);
        stickTransform?.gameObject.SetActive(shown);
    }

    void StickImage(bool enabled)
    {
        if (stickTransform?.gameObject.GetComponent<Image>() is { } image) image.enabled = enabled;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
