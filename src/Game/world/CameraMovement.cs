/*
 * Places the camera on an orbit around a target and keeps a sensing box stretched out in front of
 * it. Nothing moves until StartCameraTarget has supplied the target. Each late update then settles
 * the zoom, turns and places the camera, and resizes the box if the zoom changed. The drag areas
 * write straight into inputRotation and WantedDistance, and the limits are applied here. Trigger
 * events of the box are passed on to CrossHairUI.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.UI;
using Game.session;
using Game.ui.hud;

namespace Game.world;

/// <summary>The orbit camera behind the local player: zoom, turn, wall avoidance and the target-sensing volume.</summary>
public class CameraMovement : Behaviour
{
    /// <summary>Closest the wall pull-in may bring the camera to the pivot.</summary>
    public const float MinWallDistance = 0.5f;

    public static CameraMovement? instance;

    public LayerMask CollisionLayer;
    public Vector3 current_position;
    /// <summary>
    /// Degrees: X is the yaw around the player, Y the pitch.
    /// </summary>
    public Vector2 inputRotation = Vector2.Zero;
    public Vector2 sensivity = new(2f, 2f);
    public GameObject? target;
    public Vector3 targetoffset = new(0f, 1.5f, 0f);
    public bool targetready;
    public Vector3 wanted_position;
    public float WantedDistance = 10f;
    /// <summary>
    /// WantedDistance as of the previous late update, kept only to notice a change.
    /// </summary>
    public float LastDistance;
    public float yMaxAngle = 30f;
    public float yMinAngle = -8f;
    public float distance = 10f;
    public int maxDistance = 15;
    public int minDistance = 1;
    public float zoomsmooth = 8f;
    public float zoomSpeed = 1f;
    public BoxCollider? boxcollider;
    public float boxdistance = 24f;

    protected override void Awake() => instance = this;

    protected override void Start() => boxcollider = GetComponent<BoxCollider>();

    public void StartCameraTarget(GameObject player)
    {
        target = player;
        targetready = true;
        if (DatabaseManager.instance is { } db) boxdistance = db.GetPlayerMaxDistance();
        // Needed because a new sensing range leaves WantedDistance as it was, and LateUpdate
        // resizes only when that changes.
        UpdateBoxDistance();
    }

    public void UpdateBoxDistance()
    {
        // Looked up here as well, since a target may be set before Start has run.
        boxcollider ??= GetComponent<BoxCollider>();
        if (boxcollider is null) return;
        // The box begins WantedDistance ahead of the camera, about level with the player: with
        // range 24 and zoom 10 the centre is 22 and the box spans 10 to 34.
        boxcollider.center = boxcollider.center with { Z = boxdistance * 0.5f + WantedDistance };
        boxcollider.size = boxcollider.size with { Z = boxdistance };
    }

    public void RightClickAreaPointer(PointerEventData data) => Log.Info(data.position.ToString());

    protected override void LateUpdate()
    {
        if (!targetready || !target.Exists()) return;
        ZoomControl();
        CameraControl();
        if (WantedDistance != LastDistance) UpdateBoxDistance();
        LastDistance = WantedDistance;
    }

    void ZoomControl()
    {
        var wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel < 0f) WantedDistance += zoomSpeed;
        else if (wheel > 0f) WantedDistance -= zoomSpeed;

        if (Input.touchCount == 2)
        {
            var half = Screen.width / 2;
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            // Both fingers must be on the left half of the screen; a finger on the right half
            // leaves the zoom alone.
            if (a.position.X < half && b.position.X < half)
            {
                var previous = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
                var current = Vector2.Distance(a.position, b.position);
                Log.Info("delta magnitude " + (previous - current));
                WantedDistance -= previous - current;
            }
        }
        // Also limits what CameraLeftArea added since the last frame.
        WantedDistance = Mathf.Clamp(WantedDistance, minDistance, maxDistance);
    }

    void CameraControl()
    {
        // Touches turn the camera through the drag areas, so the mouse is read only when there are
        // none.
        if (Input.touchCount == 0 && Input.GetMouseButton(1))
        {
            inputRotation.X += Input.GetAxis("Mouse X") * sensivity.X;
            inputRotation.Y -= Input.GetAxis("Mouse Y") * sensivity.Y;
        }
        // Keeps the yaw from growing without end; 365 becomes 5, the same direction.
        if (inputRotation.X <= -360f) inputRotation.X += 360f;
        else if (inputRotation.X >= 360f) inputRotation.X -= 360f;
        inputRotation.Y = Mathf.Clamp(inputRotation.Y, yMinAngle, yMaxAngle);

        var rotation = Rotations.Euler(inputRotation.Y, inputRotation.X, transform.eulerAngles.Z);
        transform.rotation = rotation;
        // Closes part of the gap each frame: from 10 towards 15 at 0.016 s, the share is 0.128 and
        // the result 10.64.
        distance = Mathf.Clamp(Mathf.Lerp(distance, WantedDistance, Time.deltaTime * zoomsmooth), minDistance, maxDistance);

        var pivot = target!.transform.position + targetoffset;
        // The wall test reaches to the full wanted distance, not the smoothed one. A wall 4 away
        // gives 3.8, one 0.6 away gives the minimum 0.5.
        wanted_position = Vector3.Transform(new Vector3(0f, 0f, -WantedDistance), rotation) + pivot;
        current_position = pivot;
        // The pull-in stops short of the pivot so the camera never ends up in front of the player.
        if (Physics.Linecast(current_position, wanted_position, out var hit, CollisionLayer, QueryTriggerInteraction.Ignore))
            distance = MathF.Max(Vector3.Distance(current_position, hit.point) - 0.2f, MinWallDistance);
        // The pulled-in distance is kept in the field, so once the wall is gone the camera eases
        // back out from there.
        transform.position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + pivot;
    }

    // The sensing box feeds the target picking.
    protected override void OnTriggerEnter(Collider other) => CrossHairUI.instance?.TargetEnter(other);

    protected override void OnTriggerStay(Collider other) => CrossHairUI.instance?.TargetStay(other);

    protected override void OnTriggerExit(Collider other) => CrossHairUI.instance?.TargetExit(other);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
