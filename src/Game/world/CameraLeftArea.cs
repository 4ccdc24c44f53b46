/*
 * Turns drags on its screen area into changes of CameraMovement's WantedDistance and yaw, which
 * that camera limits and applies in its late update.
 */
using Engine;
using Engine.UI;
using Game.session;

namespace Game.world;

/// <summary>The screen area whose vertical drags zoom the camera and whose horizontal drags turn it.</summary>
public class CameraLeftArea : Behaviour, IDragHandler
{
    public static CameraLeftArea? instance;

    public float adjustrange = 0.1f;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (DatabaseManager.instance is { } db) adjustrange = db.GetZoomSensivity();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (CameraMovement.instance is not { } cam) return;
        // Vertical moves of 3 or less are ignored, so a sideways drag does not zoom; at 0.1, a
        // move of 10 adds 1.
        if (MathF.Abs(eventData.delta.Y) > 3f) cam.WantedDistance += eventData.delta.Y * adjustrange;
        cam.inputRotation.X += eventData.delta.X * (CameraMoveArea.instance?.adjustrange ?? 0.5f);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
