/*
 * Splits its work by clock: Update catches the jump key on rendered frames, and FixedUpdate does
 * the physics, consumes the jump flag and then moves the camera. Start takes the Rigidbody from
 * player, not from this object, and without either of them nothing moves, the camera included.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.devtools.scripts;

/// <summary>
/// A third-person rigid-body mover: "Vertical" walks (Shift doubles it), "Horizontal" turns, Space jumps, and the
/// main camera eases toward the pivot, pulled in where something stands between the player and the pivot.
/// </summary>
public class PlayerController : Behaviour
{
    const KeyCode JumpButton = KeyCode.Space;
    const float CameraFollow = 0.02f;

    public Transform? player;
    public Transform? pivot;
    public float zMultiplier = 2;
    public float xMultiplier = 2;
    public float jumpPower = 5;
    public Rigidbody? rb;
    public bool jump;

    protected override void Start() => rb = player?.GetComponent<Rigidbody>();

    protected override void Update()
    {
        // GetKeyDown is true for a single frame, and a frame may pass without a physics step, so
        // the press is held until FixedUpdate clears it.
        if (!jump) jump = Input.GetKeyDown(JumpButton);
    }

    protected override void FixedUpdate()
    {
        if (!player.Exists() || !rb.Exists()) return;
        var vertical = Input.GetAxis("Vertical");
        var horizontal = Input.GetAxis("Horizontal");
        var run = Input.GetKey(KeyCode.LeftShift);
        var step = Time.fixedDeltaTime;

        var local = player!.InverseTransformDirection(rb!.velocity);
        // Sideways speed is dropped but the body's own Y is kept, so walking does not cancel a
        // fall or a jump.
        local = new Vector3(0, local.Y, vertical * zMultiplier * (run ? 2 : 1) * step);
        rb.velocity = player.TransformDirection(local);
        player.rotation *= Rotations.Euler(0, horizontal * xMultiplier * step, 0);

        if (jump)
        {
            rb.velocity += Vectors.up * jumpPower / rb.mass;
            jump = false;
        }
        FollowCamera();
    }

    void FollowCamera()
    {
        var camera = Camera.main;
        if (!pivot.Exists() || camera is null) return;
        var from = player!.position;
        var goal = pivot!.position;
        if (Physics.Raycast(from, goal - from, out var hit, Vector3.Distance(from, goal))) goal = hit.point;
        var eye = camera.transform;
        // Closes 2% of the remaining gap per physics step: from 10 units away it moves 0.2.
        eye.position = Vector3.Lerp(eye.position, goal, CameraFollow);
        eye.LookAt(player);
    }
}
