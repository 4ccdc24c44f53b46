using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests;

/// <summary>
/// Plays the desktop host as a person at the devices would: a routine that sets each frame's keys, pointer and
/// typing, and waits on what the screen shows. <see cref="failure"/> says where it got stuck.
/// </summary>
public sealed class PlayerScript(Func<PlayerScript, IEnumerator> routine, int maxFrames)
{
    readonly HashSet<KeyCode> held = new();
    Stack<IEnumerator>? running;
    Vector2 pointer;
    bool button;
    bool pointing;
    string typing = "";

    public string? failure;
    public string step = "start";
    public int frame;

    /// <summary>The host's per-frame hook: one step of the routine, then the devices it set.</summary>
    public void Frame(InputState state, int number)
    {
        frame = number;
        running ??= new Stack<IEnumerator>([routine(this)]);
        if (number >= maxFrames)
        {
            failure ??= "ran out of frames at: " + step;
            Application.Quit();
        }
        else
        {
            try
            {
                if (!Advance(running)) Application.Quit();
            }
            catch (Exception e)
            {
                failure = step + ": " + e;
                Application.Quit();
            }
        }
        state.keys.UnionWith(held);
        // The real mouse comes through until the routine points itself.
        if (pointing)
        {
            state.mousePosition = pointer;
            state.mouseButtons[0] = button;
        }
        // Text typed at the real keyboard comes through when the routine types none itself.
        if (typing.Length > 0) state.typed = typing;
        typing = "";
    }

    // Runs to the next frame's wait; a yielded routine runs inside the one that yielded it. False when all is done.
    static bool Advance(Stack<IEnumerator> routines)
    {
        while (routines.Count > 0)
        {
            var top = routines.Peek();
            if (!top.MoveNext())
            {
                routines.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                routines.Push(inner);
                continue;
            }
            return true;
        }
        return false;
    }

    public void Hold(KeyCode key) => held.Add(key);
    public void Release(KeyCode key) => held.Remove(key);
    public void Point(Vector2 at)
    {
        pointer = at;
        pointing = true;
    }

    public void Press(bool down)
    {
        button = down;
        pointing = true;
    }

    /// <summary>Frames until the condition holds.</summary>
    public IEnumerator Until(string what, Func<bool> condition)
    {
        step = what;
        while (!condition()) yield return null;
    }

    public IEnumerator Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return null;
    }

    /// <summary>Waits for an active object of that name with a rectangle, then clicks its centre.</summary>
    public IEnumerator Click(string name)
    {
        RectTransform? target = null;
        yield return Until("find " + name, () => (target = GameObject.Find(name)?.GetComponent<RectTransform>()) is not null && target.gameObject.activeInHierarchy);
        step = "click " + name;
        Point(target!.GetScreenRect().center);
        yield return null;
        Press(true);
        yield return null;
        Press(false);
        yield return null;
    }

    public IEnumerator Type(string text)
    {
        typing = text;
        yield return null;
    }
}
