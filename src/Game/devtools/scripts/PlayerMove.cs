using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.devtools.scripts;

/// <summary>
/// A walker relative to the main camera (world axes without one); E toggles flying, which rises 2 units and turns
/// gravity off. It eats the "Donut" objects it touches.
/// </summary>
public class PlayerMove : Behaviour
{
    public const string DonutTag = "Donut";
    const float RiseSpeed = 5f;
    const float RiseHeight = 2f;
    const float TurnRate = 10f;
    static readonly WaitForEndOfFrame EndOfFrame = new();

    public Vector3 moveDirection;
    public float speed = 5;
    public Rigidbody? rb;
    public bool flymode;
    public Vector3 flystartpos;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.E))
        {
            flymode = !flymode;
            if (flymode)
            {
                flystartpos = transform.position + Vectors.up * RiseHeight;
                StartCoroutine(StartFly());
            }
        }

        var eye = Camera.main?.transform;
        moveDirection = (eye?.right ?? Vectors.right) * Input.GetAxis("Horizontal") + (eye?.forward ?? Vectors.forward) * Input.GetAxis("Vertical");
        if (!flymode) moveDirection.Y = 0;
        if (rb.Exists()) rb!.useGravity = !flymode;

        moveDirection *= speed;
        transform.position += moveDirection * Time.deltaTime;
        if (moveDirection != Vector3.Zero)
            transform.rotation = Quaternion.Slerp(transform.rotation, Rotations.LookRotation(moveDirection), Mathf.Clamp01(TurnRate * Time.deltaTime));
        if (moveDirection.Length() > 1) moveDirection = Vector3.Normalize(moveDirection);
    }

    // The rise does not look at flymode: turned off mid-way, it still runs until the height is reached.
    IEnumerator StartFly()
    {
        do
        {
            transform.position += Vectors.up * RiseSpeed * Time.deltaTime;
            yield return EndOfFrame;
        }
        while (transform.position.Y < flystartpos.Y);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DonutTag)) Destroy(other.gameObject);
    }
}
