using System.Numerics;

namespace Engine;

/// <summary>One finger on the screen this frame (screen pixels, origin bottom-left).</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
