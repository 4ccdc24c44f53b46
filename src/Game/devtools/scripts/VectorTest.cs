using System.Numerics;
using Engine;

namespace Game.devtools.scripts;

/// <summary>Where another object stands: the dot product and angle between this object's forward and the way to it.</summary>
public class VectorTest : Behaviour
{
    public Transform? other;
    public float dotvalue;
    public float anglevalue;
    public float crossvalue;
    public float degree = 90;
    public float resultradian;
    public float dotdegree;
    public float distanceforward = 3;

    protected override void Update()
    {
        if (!other.Exists()) return;
        var direction = Vectors.Normalized(other!.position - transform.position);
        dotvalue = Vector3.Dot(transform.forward, direction);
        anglevalue = Vectors.Angle(transform.forward, direction);
        if (dotvalue < 0) Log.Info("The other transform is behind me!");
    }
}
