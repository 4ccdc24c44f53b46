using Engine;

namespace Game.devtools.interpolation;

/// <summary>Takes the received states of a remote object: through its interpolator, or else placing it at once.</summary>
public class NetworkTransformReceiver : Behaviour
{
    public Transform? thisTransform;
    public NetworkTransformInterpolation? interpolator;

    protected override void Awake()
    {
        thisTransform = transform;
        interpolator = GetComponent<NetworkTransformInterpolation>();
        if (interpolator is not null) interpolator.running = true;
    }

    public void ReceiveTransform(NetworkTransform ntransform)
    {
        if (interpolator.Exists())
        {
            interpolator!.ReceivedTransform(ntransform);
            return;
        }
        var target = thisTransform ?? transform;
        target.position = ntransform.position;
        target.localEulerAngles = ntransform.AngleRotationFPS;
    }
}
