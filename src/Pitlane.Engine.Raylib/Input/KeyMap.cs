/*
 * Builds one fixed table at type initialisation that ties engine keys to raylib keys. A pair's
 * position is its identity elsewhere: InputFrame sizes its key arrays by the count, and
 * RaylibInput polls and stores by the same index.
 */
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Input;

/// <summary>The engine's keys and the raylib keys they are read from.</summary>
public static class KeyMap
{
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Raylib)> Pairs = Build();

    private static List<(Key, KeyboardKey)> Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding i steps the enum's number, so these three runs need both enums to number the keys
        // consecutively in the same order; i = 2 pairs C with C.
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        });
        return list;
    }
}
