namespace Engine.Animation;

/// <summary>At <see cref="time"/> seconds into its state, the method named <see cref="functionName"/> is called on the animator's object.</summary>
public sealed record AnimationEvent(float time, string functionName);
