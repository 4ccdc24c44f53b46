using System.Numerics;

namespace Engine;

/// <summary>What the devices report for one frame. The host fills it (the desktop from the window, tests by script).</summary>
public sealed class InputState
{
    public readonly HashSet<KeyCode> keys = new();
    public readonly bool[] mouseButtons = new bool[3];
    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector2 mousePosition;
    public Vector2 scrollDelta;
    public readonly List<Touch> touches = new();
    /// <summary>Characters typed this frame, in order.</summary>
    public string typed = "";

    /// <summary>Makes this state the same as <paramref name="other"/>.</summary>
    public void CopyFrom(InputState other)
    {
        keys.Clear();
        keys.UnionWith(other.keys);
        Array.Copy(other.mouseButtons, mouseButtons, mouseButtons.Length);
        mousePosition = other.mousePosition;
        scrollDelta = other.scrollDelta;
        touches.Clear();
        touches.AddRange(other.touches);
        typed = other.typed;
    }
}
