/*
 * Carries a remote object's state between a Transform, its wire form and the interpolation buffer.
 * A sender calls FromTransform, sets TimeStamp, then ToSFSObject; a receiver rebuilds the state
 * with FromSFSObject and hands it to a NetworkTransformReceiver. Load and Clone copy states field
 * by field.
 */
using System.Numerics;
using Engine;
using Net.Entities.Data;

namespace Game.devtools.interpolation;

/// <summary>
/// One timestamped state of a remote object: position, Euler angles in degrees and the server time in milliseconds
/// (0 when unknown). On the wire it is the key/value object "transform".
/// </summary>
public class NetworkTransform
{
    public const string Key = "transform";

    public Vector3 position;
    public Vector3 angleRotation;
    public double timeStamp;

    public Vector3 Position => position;
    public Vector3 AngleRotation => angleRotation;
    /// <summary>
    /// Pitch and roll are zeroed, so an object placed without an interpolator stays upright.
    /// </summary>
    public Vector3 AngleRotationFPS => new(0, angleRotation.Y, 0);

    /// <summary>The heading about the vertical axis only.</summary>
    public Quaternion Rotation => Rotations.Euler(0, angleRotation.Y, 0);

    public double TimeStamp
    {
        get => timeStamp;
        set => timeStamp = value;
    }

    /// <summary>
    /// One threshold serves both tests: world units for position, degrees for angles; a difference
    /// equal to it doesn't count.
    /// </summary>
    public bool IsDifferent(Transform transform, float accuracy) =>
        Vector3.Distance(position, transform.position) > accuracy ||
        Vector3.Distance(angleRotation, transform.localEulerAngles) > accuracy;

    public void ToSFSObject(ISFSObject data)
    {
        var tr = new SFSObject();
        tr.PutDouble("x", position.X);
        tr.PutDouble("y", position.Y);
        tr.PutDouble("z", position.Z);
        tr.PutDouble("rx", angleRotation.X);
        tr.PutDouble("ry", angleRotation.Y);
        tr.PutDouble("rz", angleRotation.Z);
        // The wire holds whole milliseconds, with ties going to the even number: 2.5 becomes 2,
        // 3.5 becomes 4.
        tr.PutLong("t", (long)Math.Round(timeStamp, MidpointRounding.ToEven));
        data.PutSFSObject(Key, tr);
    }

    /// <summary>Reads "transform" from <paramref name="data"/>; a missing or mistyped key throws <see cref="SFSDataException"/>.</summary>
    public static NetworkTransform FromSFSObject(ISFSObject data)
    {
        var tr = data.GetSFSObject(Key);
        // Only "t" may be absent.
        return new NetworkTransform
        {
            position = new Vector3((float)tr.GetDouble("x"), (float)tr.GetDouble("y"), (float)tr.GetDouble("z")),
            angleRotation = new Vector3((float)tr.GetDouble("rx"), (float)tr.GetDouble("ry"), (float)tr.GetDouble("rz")),
            timeStamp = tr.ContainsKey("t") ? tr.GetLong("t") : 0,
        };
    }

    /// <summary>
    /// The time stamp stays 0, so the caller sets it before sending.
    /// </summary>
    public static NetworkTransform FromTransform(Transform transform) =>
        new() { position = transform.position, angleRotation = transform.localEulerAngles };

    public void Load(NetworkTransform other)
    {
        position = other.position;
        angleRotation = other.angleRotation;
        timeStamp = other.timeStamp;
    }

    public static NetworkTransform Clone(NetworkTransform other)
    {
        var copy = new NetworkTransform();
        copy.Load(other);
        return copy;
    }

    /// <summary>
    /// Mirrors FromTransform: world position, but angles relative to the parent.
    /// </summary>
    public void Update(Transform trans)
    {
        trans.position = position;
        trans.localEulerAngles = angleRotation;
    }
}
