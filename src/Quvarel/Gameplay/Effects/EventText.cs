/*
 * Runs a floating label on game time. Awake finds the Text, draws it and stamps initTime; Update
 * measures from that stamp, lowers the alpha once duration has passed and destroys the object
 * after the fade. SetText and SetColor redraw through Show without restarting the clock.
 */
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Effects;

/// <summary>A floating label that stays for <see cref="duration"/>, fades over <see cref="fadeDuration"/> while rising, then goes.</summary>
public sealed class EventText : Behaviour
{
    public float duration = 2f;
    public float fadeDuration = 1f;
    public Color color = new(0f, 0.7f, 0f, 1f);
    public string text = "Hello World!";
    public float initTime;
    public Text? mesh;

    /// <summary>The opacity shown now (the label's alpha).</summary>
    public float Opacity { get; private set; } = 1f;

    protected override void Awake()
    {
        mesh ??= GetComponent<Text>();
        Show();
        initTime = (float)Time.GameTime;
    }

    protected override void Update()
    {
        float t = (float)Time.GameTime;
        if (t > initTime + duration)
        {
            // With the default times, 2.5 s after initTime gives 1 - 0.5 / 1 = 0.5. A zero
            // fadeDuration skips the division and goes straight to 0.
            Opacity = fadeDuration > 0f ? Math.Clamp(1f - (t - initTime - duration) / fadeDuration, 0f, 1f) : 0f;
            if (mesh != null) mesh.Color = color with { A = color.A * Opacity };
        }
        if (t > initTime + duration + fadeDuration) GameObject.Destroy(GameObject);
        Transform.Position += Transform.Up * Time.DeltaTime;
    }

    public void SetText(string t)
    {
        text = t;
        Show();
    }

    public void SetColor(Color c)
    {
        color = c;
        Show();
    }

    private void Show()
    {
        // Without a mesh the values are only stored; Awake draws them once it has found one.
        if (mesh == null) return;
        mesh.Value = text;
        mesh.Color = color;
    }
}
