namespace Engine;

public static class ObjectExtensions
{
    /// <summary>True while the object has not been destroyed (and the reference is not null).</summary>
    public static bool Exists(this Object? obj) => obj is not null && !obj.isDestroyed;
}
