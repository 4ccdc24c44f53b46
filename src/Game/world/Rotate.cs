using System.Numerics;
using Engine;

namespace Game.world;

/// <summary>Spins the object about the vertical axis at 100 degrees a second.</summary>
public sealed class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;

    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        transform.rotation = Rotations.Euler(angle);
    }
}
