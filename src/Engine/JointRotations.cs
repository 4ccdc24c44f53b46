using System.Numerics;

namespace Engine;

/// <summary>
/// The local rotations of one body's joints, held side by side: the joints' transforms read their rotations here, so
/// that a pose turning a body writes a few lines of memory and not a line in every joint's object.
/// </summary>
internal sealed class JointRotations(int count)
{
    public readonly Quaternion[] rotations = new Quaternion[count];
    /// <summary>A bit for each joint turned since its world matrix was last made.</summary>
    public int turned;
    /// <summary>The filed colliders on and under the joints (a collider under two joints counts twice): while any are, a turn must go through the transform, which tells the broad phase.</summary>
    public int watched;

    /// <summary>Turns a joint in place; false when it already had that rotation.</summary>
    public bool Turn(int joint, Quaternion value)
    {
        ref var held = ref rotations[joint];
        if (held.Equals(value)) return false;
        held = value;
        turned |= 1 << joint;
        return true;
    }
}
