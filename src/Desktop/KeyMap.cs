/*
 * Pairs engine key codes with Raylib's keyboard keys, as an array to walk and as a dictionary that
 * finds the engine key for a Raylib key. Build makes the pairs once, when the class is
 * initialised, and the dictionary is derived from them. A key left out of Build has no mapping in
 * either.
 */
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>Engine key codes and the window's keys, one to one.</summary>
internal static class KeyMap
{
    public static readonly (KeyCode key, KeyboardKey raylib)[] Table = Build();
    /// <summary>
    /// Has to follow Table, which it reads while the static fields are initialised in written
    /// order. ToDictionary throws on a repeated Raylib key, so each may be listed only once.
    /// </summary>
    public static readonly Dictionary<KeyboardKey, KeyCode> FromRaylib = Table.ToDictionary(e => e.raylib, e => e.key);

    static (KeyCode, KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // The three loops rely on both enums numbering letters, digits and function keys in
        // unbroken runs: with c = 2, A + 2 is C on both sides.
        for (var c = 0; c < 26; c++) list.Add((KeyCode.A + c, KeyboardKey.A + c));
        for (var d = 0; d < 10; d++) list.Add((KeyCode.Alpha0 + d, KeyboardKey.Zero + d));
        for (var f = 0; f < 12; f++) list.Add((KeyCode.F1 + f, KeyboardKey.F1 + f));
        list.AddRange(
        [
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.BackQuote, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }
}
