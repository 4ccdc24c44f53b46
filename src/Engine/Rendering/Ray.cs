/*
 * GetPoint scales the direction as given, so its distance is a true length only for a unit
 * direction.
 */
using System.Numerics;

namespace Engine.Rendering;

public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
