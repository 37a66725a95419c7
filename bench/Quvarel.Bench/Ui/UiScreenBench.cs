using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;
using Text = Quvarel.Platform.Ui.Text;

namespace Quvarel.Bench.Ui;

/// <summary>
/// A screen of 500 widgets (a scrolling list of 100 rows, each a sliced panel with a label, a button with its own
/// label and a toggle, laid out by layout groups) drawn to the null renderer.
/// Goal: layout plus a raycast under 2 ms a frame, and no allocation per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class UiScreenBench
{
    private readonly NullRenderer _renderer = new();
    private Vector2 _finger;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Fonts.Reset();
        Debug.EchoToConsole = false;
        Screen.SetSize(540, 960);
        var sprite = Sprite.Create(Texture2D.Solid(Color.White, 32), border: new Vector4(8));

        var canvas = RectTransform.Create("Canvas");
        canvas.GameObject.AddComponent<Canvas>();
        var view = RectTransform.Create("View", canvas);
        view.Stretch(10, 10, 10, 10);
        view.GameObject.AddComponent<Image>().Sprite = sprite;
        view.GameObject.AddComponent<Mask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = RectTransform.Create("Content", view);
        content.Set(new(0, 1), new(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 4;
        list.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;

        for (var i = 0; i < 100; i++)
        {
            var row = RectTransform.Create("Row " + i, content);
            var bg = row.GameObject.AddComponent<Image>();
            bg.Sprite = sprite;
            bg.Type = ImageType.Sliced;
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 80;
            var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.Padding = RectPadding.All(8);
            h.Spacing = 8;
            h.ChildForceExpandWidth = false;

            var label = RectTransform.Create("Label", row).GameObject.AddComponent<Text>();
            label.Value = "Track number " + i;
            label.FontSize = 28;
            label.GameObject.AddComponent<LayoutElement>().FlexibleWidth = 1;

            var button = RectTransform.Create("Play", row);
            button.GameObject.AddComponent<LayoutElement>().PreferredWidth = 140;
            button.GameObject.AddComponent<Image>().Sprite = sprite;
            button.GameObject.AddComponent<Button>().OnClick.AddListener(() => { });
            var caption = RectTransform.Create("Caption", button);
            caption.Stretch();
            var ct = caption.GameObject.AddComponent<Text>();
            ct.Value = "Play";
            ct.Alignment = TextAlignment.MiddleCenter;

            var toggle = RectTransform.Create("Like", row);
            toggle.GameObject.AddComponent<LayoutElement>().PreferredWidth = 64;
            toggle.GameObject.AddComponent<Image>().Sprite = sprite;
            toggle.GameObject.AddComponent<Toggle>();
        }

        EngineLoop.Render += () => RenderPipeline.RenderFrame(_renderer);
        _finger = new Vector2(270, 500);
        EngineLoop.Run(10);
        // Warm the drag path once.
        Input.SetPointer(0, _finger, true);
        EngineLoop.Run(2);
        for (var i = 0; i < 20; i++) Frame();
    }

    /// <summary>Layout of every widget from scratch plus a raycast, as the event system does at each touch.</summary>
    [Benchmark]
    public bool LayoutAndRaycast()
    {
        Canvas.ForceUpdateCanvases();
        return EventSystem.Raycast(_finger).IsValid;
    }

    /// <summary>Drawing the laid-out screen.</summary>
    [Benchmark]
    public void Draw() => RenderPipeline.RenderFrame(_renderer);

    /// <summary>A whole engine frame with a finger dragging the list: events, layout, scrolling and drawing.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        var y = 500 + 60 * MathF.Sin(_frame * 0.2f);
        Input.SetPointer(0, new Vector2(270, y), true);
        EngineLoop.Step(EngineLoop.FixedStep);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
