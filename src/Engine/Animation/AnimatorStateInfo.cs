namespace Engine.Animation;

/// <summary>Where a layer is: its current state's hashes, how far it has played (1 per length) and its length.</summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, int fullPathHash, int tagHash, float normalizedTime, float length, bool loop)
{
    /// <summary>True for the state's own name or its "Layer.State" path.</summary>
    public bool IsName(string name) => Animator.StringToHash(name) is var h && (h == shortNameHash || h == fullPathHash);

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;
}
