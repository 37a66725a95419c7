namespace Quvarel.Platform.Input;

/// <summary>
/// One step of typing, in the order the player made it: typed text, or a key pressed or repeated by the keyboard
/// (<see cref="Text"/> null), with the modifiers held at that moment.
/// </summary>
public readonly record struct TextInput(string? Text, Key Key, bool Control, bool Shift)
{
    public bool IsText => Text != null;
}
