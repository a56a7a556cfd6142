/*
 * Builds one table of key pairs when the class is first used and serves it both ways: RaylibInput
 * goes through ToEngine to name a pressed key, and scans the pairs itself to see whether an engine
 * key is still held.
 */
using Deeplight.Engine.Input;
using Raylib_cs;

namespace Deeplight.Engine.Raylib;

/// <summary>Which raylib keyboard keys stand for the engine's keys.</summary>
internal static class KeyMap
{
    /// <summary>Every engine key with its raylib key; the keypad's Enter also counts as Enter.</summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs = Build();

    /// <summary>
    /// Scans the pairs in order; a raylib key without a pair gives Key.None, which RaylibInput
    /// drops.
    /// </summary>
    public static Key ToEngine(KeyboardKey key)
    {
        foreach (var (k, r) in Pairs)
            if (r == key) return k;
        return Key.None;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        // Adding an offset relies on both enums numbering these keys consecutively: i = 2 pairs
        // Key.A + 2 with KeyboardKey.C.
        for (int i = 0; i < 26; i++) pairs.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Enter has two rows, so it counts as held until both raylib keys are up.
        pairs.AddRange(
        [
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. pairs];
    }
}
