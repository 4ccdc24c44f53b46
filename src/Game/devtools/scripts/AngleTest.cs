using System.Numerics;
using Engine;

namespace Game.devtools.scripts;

/// <summary>The angle between this object's forward and the way to a target, and the same taken from the origin.</summary>
public class AngleTest : Behaviour
{
    const float CloseAngle = 5f;

    public Transform? target;
    public float angle;
    public float angle2;
    public Vector3 targetDir;

    protected override void Update()
    {
        if (!target.Exists()) return;
        targetDir = target!.position - transform.position;
        angle = Vectors.Angle(targetDir, transform.forward);
        if (angle < CloseAngle) Log.Info("close");
        angle2 = Vectors.Angle(target.position, transform.position + transform.forward);
    }
}
