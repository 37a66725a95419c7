using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using InputState = Quvarel.Platform.Input.Input;

namespace Quvarel.Tests.Menu;

/// <summary>A player's keyboard, reported the way the window reports it, over the game's 30 frames a second.</summary>
public static class Keyboard
{
    private const double Frame = 1 / 30.0;

    /// <summary>
    /// One keystroke every 50 ms (20 characters a second, so some frames get two), each as the window reports it:
    /// Shift for a capital, the key going down, its character, the key coming up.
    /// </summary>
    public static void Type(string text)
    {
        var frameEnd = Frame;
        for (var i = 0; i < text.Length; i++)
        {
            for (; frameEnd <= i * 0.05; frameEnd += Frame) EngineLoop.Run(1);
            Keystroke(text[i]);
        }
        EngineLoop.Run(2);
    }

    private static void Keystroke(char c)
    {
        Key? key = char.IsAsciiLetter(c) && Enum.TryParse<Key>(char.ToUpperInvariant(c).ToString(), out var k) ? k : c == ' ' ? Key.Space : null;
        var shift = char.IsUpper(c);
        if (shift) InputState.SetKey(Key.LeftShift, true);
        if (key is { } down) InputState.SetKey(down, true);
        InputState.AddTyped(c.ToString());
        if (key is { } up) InputState.SetKey(up, false);
        if (shift) InputState.SetKey(Key.LeftShift, false);
    }

    /// <summary>A key pressed and released (with Control held when asked), then two frames.</summary>
    public static void Press(Key key, bool ctrl = false)
    {
        if (ctrl) InputState.SetKey(Key.LeftControl, true);
        InputState.SetKey(key, true);
        InputState.SetKey(key, false);
        if (ctrl) InputState.SetKey(Key.LeftControl, false);
        EngineLoop.Run(2);
    }
}
