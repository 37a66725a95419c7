/*
 * Checks how DisplayKit queues a kit's textures and draws them over its renderers a few per frame.
 * The constructor builds three renderers and lets the start-up task end, so the counts seen later
 * come from the tests' own QueueKit calls. Frames moves the engine on, and Drawn keeps the
 * textures in drawing order.
 */
using Quvarel.Content;
using Quvarel.Gameplay.Visuals;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Tests.Gameplay.Visuals;

public sealed class DisplayKitTests : VisualFixture
{
    private readonly DisplayKit _display;

    public DisplayKitTests()
    {
        var go = new GameObject("warm");
        _display = go.AddComponent<DisplayKit>();
        _display.renderers = Enumerable.Range(0, 3).Select(i => new GameObject("r" + i).AddComponent<MeshRenderer>()).ToArray();
        // Start queues the (here empty) default sprites; let that first drawing task run out.
        Frames(2);
    }

    private static Texture2D Tex(string name) => new(2, 2) { Name = name };

    [Fact]
    public void Seven_textures_on_three_renderers_take_three_frames_in_kit_order()
    {
        // Unset fields, the null sprite and the null PropSmall entry must add nothing, which
        // leaves six layers and one prop. At three a frame the count goes 3, 6, 7.
        var kit = new Kit
        {
            layerClose = Tex("close"), layerFar = Tex("far"), background = Tex("bg"), borderLeft = Tex("bl"),
            roadCenter = Tex("rc"), roadRight = Tex("rr"),
            PropSmall = [new KitElementAsset { baseVisual = new ElementVisual { sprites = [null, new Sprite(Tex("prop"), new Rect(0, 0, 2, 2), default)] } }, null],
        };
        _display.QueueKit(kit);
        var wait = new GameObject("waiter").AddComponent<Waiter>();
        wait.Routine = _display.WaitForFinish();
        Frames(1);
        Assert.Equal(3, _display.Drawn.Count);
        Frames(1);
        Assert.Equal(6, _display.Drawn.Count);
        Assert.False(wait.Done);
        Frames(1);
        Assert.Equal(new[] { "close", "far", "bg", "bl", "rc", "rr", "prop" }, _display.Drawn.Select(t => t.Name));
        // The last texture was drawn a frame ago; this frame lets the waiting coroutine resume and
        // set Done.
        Frames(1);
        Assert.True(wait.Done);
    }

    [Fact]
    public void An_empty_kit_queues_nothing_and_a_busy_queue_starts_no_second_task()
    {
        _display.QueueKit(new Kit { roadCenter = Tex("a"), roadLeft = Tex("b"), roadRight = Tex("c"), borderLeft = Tex("d") });
        // Queued while the first four textures still wait, so one task has five to draw: three in
        // the first frame, two in the next.
        _display.QueueKit(new Kit { roadCenter = Tex("e") });
        Frames(1);
        // One task draws three a frame; a second task would have drawn the rest in the same frame.
        Assert.Equal(3, _display.Drawn.Count);
        Frames(1);
        Assert.Equal(5, _display.Drawn.Count);
        _display.QueueKit(new Kit());
        Assert.Empty(_display.queue);
    }

    private sealed class Waiter : Behaviour
    {
        public System.Collections.IEnumerator? Routine;
        public bool Done;

        protected internal override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            // Run resumes only when the yielded routine has ended, so Done stays false until
            // WaitForFinish is through.
            yield return Routine;
            Done = true;
        }
    }
}
