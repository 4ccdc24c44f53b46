using Engine;
using Engine.UI;
using Game.session;

namespace Game.world;

/// <summary>The screen area whose drags turn the camera.</summary>
public class CameraMoveArea : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public static CameraMoveArea? instance;

    public float adjustrange = 0.5f;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (DatabaseManager.instance is { } db) adjustrange = db.GetRotationSensivity();
    }

    // Only the drag turns the camera; a press or a release alone does nothing.
    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        // The event system reports only the mouse's left button and touches: every drag here is a primary one.
        if (CameraMovement.instance is not { } cam) return;
        cam.inputRotation.X += eventData.delta.X * adjustrange;
        cam.inputRotation.Y -= eventData.delta.Y * adjustrange;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
