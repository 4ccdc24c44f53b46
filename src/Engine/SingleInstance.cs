namespace Engine;

/// <summary>
/// The single-instance pattern: the first copy to claim wins; a later copy destroys its own object;
/// the accessor adopts a live copy found in the loaded scenes when none is set and keeps it across scene loads.
/// </summary>
public static class SingleInstance<T> where T : Behaviour
{
    static T? current;
    static int missedAt = -1;

    /// <summary>The live instance, adopting one found in the scene if none is set; an adopted copy survives scene loads.</summary>
    public static T? Get()
    {
        if (current.Exists()) return current;
        // A search that found none stands until a T is added or an object holding one becomes active.
        if (missedAt == Runtime.findableChanges) return null;
        current = Object.FindFirstObjectByType<T>();
        if (current is not null) Object.DontDestroyOnLoad(current.gameObject);
        else
        {
            Runtime.WatchFindable(typeof(T));
            missedAt = Runtime.findableChanges;
        }
        return current;
    }

    /// <summary>Called from the candidate's wake callback. Returns false (and destroys the candidate's object) when another copy already lives.</summary>
    public static bool Claim(T candidate, bool surviveLoads = true)
    {
        if (current.Exists() && current != candidate)
        {
            Object.Destroy(candidate.gameObject);
            return false;
        }
        current = candidate;
        if (surviveLoads) Object.DontDestroyOnLoad(candidate.gameObject);
        return true;
    }

    /// <summary>Forgets the instance (when it is being destroyed on purpose).</summary>
    public static void Release(T instance)
    {
        if (current == instance) current = null;
    }
}
