/*
 * Translates between the engine's keys and raylib's. One hand-written table, Pairs, is the source
 * for both directions: code that polls raylib can walk it to learn which raylib key to read for
 * each engine key, while TryGetKey goes the other way through a dictionary built from it once,
 * when the class is initialised. To support another key, add a pair; the reverse lookup then
 * follows by itself.
 */
using Ovra.Engine.Input;
using Raylib_cs;

namespace Ovra.Engine.Raylib.Devices;

/// <summary>The engine's keys and the raylib key each one is read from.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Each raylib key may appear only once, because it becomes a dictionary key below. The two
    /// enums often name the same key differently, as with Backquote and Grave, Digit1 and One,
    /// LeftMeta and LeftSuper, or NumpadPlus and KpAdd, so pairs cannot be matched by name. The
    /// array is readonly but its elements are not; changing one at run time would not reach the
    /// reverse lookup.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs =
    {
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Tab, KeyboardKey.Tab),
        (Key.Backquote, KeyboardKey.Grave), (Key.Quote, KeyboardKey.Apostrophe), (Key.Semicolon, KeyboardKey.Semicolon),
        (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        (Key.Backslash, KeyboardKey.Backslash), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
        (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal),
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D), (Key.E, KeyboardKey.E),
        (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J),
        (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O),
        (Key.P, KeyboardKey.P), (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y),
        (Key.Z, KeyboardKey.Z),
        (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two), (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four),
        (Key.Digit5, KeyboardKey.Five), (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine), (Key.Digit0, KeyboardKey.Zero),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift), (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.RightAlt, KeyboardKey.RightAlt), (Key.LeftCtrl, KeyboardKey.LeftControl), (Key.RightCtrl, KeyboardKey.RightControl),
        (Key.LeftMeta, KeyboardKey.LeftSuper), (Key.RightMeta, KeyboardKey.RightSuper),
        (Key.Escape, KeyboardKey.Escape), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
        (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.Backspace, KeyboardKey.Backspace),
        (Key.PageDown, KeyboardKey.PageDown), (Key.PageUp, KeyboardKey.PageUp), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.CapsLock, KeyboardKey.CapsLock),
        (Key.NumLock, KeyboardKey.NumLock), (Key.PrintScreen, KeyboardKey.PrintScreen), (Key.ScrollLock, KeyboardKey.ScrollLock),
        (Key.Pause, KeyboardKey.Pause),
        (Key.NumpadEnter, KeyboardKey.KpEnter), (Key.NumpadDivide, KeyboardKey.KpDivide), (Key.NumpadMultiply, KeyboardKey.KpMultiply),
        (Key.NumpadPlus, KeyboardKey.KpAdd), (Key.NumpadMinus, KeyboardKey.KpSubtract), (Key.NumpadPeriod, KeyboardKey.KpDecimal),
        (Key.NumpadEquals, KeyboardKey.KpEqual),
        (Key.Numpad0, KeyboardKey.Kp0), (Key.Numpad1, KeyboardKey.Kp1), (Key.Numpad2, KeyboardKey.Kp2), (Key.Numpad3, KeyboardKey.Kp3),
        (Key.Numpad4, KeyboardKey.Kp4), (Key.Numpad5, KeyboardKey.Kp5), (Key.Numpad6, KeyboardKey.Kp6), (Key.Numpad7, KeyboardKey.Kp7),
        (Key.Numpad8, KeyboardKey.Kp8), (Key.Numpad9, KeyboardKey.Kp9),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4), (Key.F5, KeyboardKey.F5),
        (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8), (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10),
        (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
    };

    /// <summary>
    /// Must stay below Pairs: static initialisers run in the order they are written, and above it
    /// Pairs would still be null. ToDictionary throws on a repeated raylib key, which would make
    /// the whole class fail on first use, Pairs included. A raylib key without a pair, such as
    /// KeyboardKey.Null, makes TryGetKey return false with the default Key, so callers must check
    /// the result before using the key.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylibKey = Pairs.ToDictionary(static p => p.Raylib, static p => p.Key);

    /// <summary>The engine's key for a raylib key, where the engine has one.</summary>
    public static bool TryGetKey(KeyboardKey raylibKey, out Key key) => ByRaylibKey.TryGetValue(raylibKey, out key);
}
