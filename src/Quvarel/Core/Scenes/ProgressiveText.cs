using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Core.Scenes;

/// <summary>A typewriter: reveals a text one character at a time with a blinking block caret and a typing sound.</summary>
public sealed class ProgressiveText : Behaviour
{
    public List<Text> textElements = new();
    public float timePerChar = 0.05f;
    public string text = "";
    public int cursor;
    public int textSize;
    public float timeToNext;
    public string caret = "\u2588";
    public string soundBank = "";
    public bool playSound;
    public float soundDelay = 0.1f;
    public float timeToNextSound;

    /// <summary>Raised with the sound bank each time the typing sound should play (the menu sounds listen).</summary>
    public event Action<string>? SoundRequested;

    public void SetText(string value)
    {
        text = value ?? "";
        cursor = 0;
        textSize = text.Length;
        timeToNext = 0f;
        foreach (var t in textElements) t.Value = "";
    }

    protected override void Update()
    {
        if (cursor >= textSize) return;
        var dt = Time.UnscaledDeltaTime;
        timeToNext -= dt;
        timeToNextSound -= dt;
        while (timeToNext < 0f && cursor < textSize)
        {
            cursor++;
            timeToNext += timePerChar;
            var blink = cursor < textSize && (long)(Time.UnscaledTime * 10) % 4 < 2;
            var shown = text[..cursor] + (blink ? caret : "");
            foreach (var t in textElements) t.Value = shown;
            // A zero time per character would otherwise print the whole text in this frame's loop anyway.
        }
        if (timeToNextSound < 0f)
        {
            timeToNextSound = soundDelay;
            PlaySound();
        }
    }

    public void PlaySound()
    {
        if (playSound) SoundRequested?.Invoke(soundBank);
    }
}
