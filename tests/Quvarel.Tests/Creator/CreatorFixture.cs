using System.Numerics;
using Quvarel.Creator.Editor;
using Quvarel.Platform.Audio.Synthesis;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Ui;
using Quvarel.Scenes;
using Quvarel.Tests.Menu;

namespace Quvarel.Tests.Creator;

/// <summary>The creator opened on a short click track with its first popups closed, and pointer helpers.</summary>
public abstract class CreatorFixture : MenuFixture
{
    protected static CreatorUIV2 Editor => CreatorUIV2.Instance ?? throw new InvalidOperationException("no creator");

    protected void OpenCreator(double seconds = 8)
    {
        var clip = Songs.ClickTrack(120, seconds, "pad");
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        var path = Path.Combine(Root, "Song.wav");
        File.WriteAllBytes(path, WavWriter.Encode16(samples, 1, clip.Frequency));
        SceneManager.LoadSceneNow(CreatorScene.Name);
        Frames(2);
        Input.AddDroppedFile(path);
        Frames(3);
        for (var i = 0; i < 300 && (CreatorUIV2.Instance is null || Editor.Loading || Editor.Clip is null); i++) Frames(1);
        Assert.NotNull(Editor.Clip);
        Editor.settingsPopUp!.Close();
        Editor.generatorPopup!.GameObject.SetActive(false);
    }

    /// <summary>The screen point at a fraction across a widget (0 left or bottom, 1 right or top).</summary>
    protected static Vector2 Along(string name, float fx, float fy = 0.5f)
    {
        var c = ((RectTransform)Find(name).Transform).GetWorldCorners();
        return new Vector2(c[0].X + (c[2].X - c[0].X) * fx, c[0].Y + (c[2].Y - c[0].Y) * fy);
    }

    /// <summary>A quick press and release at a screen point.</summary>
    protected static void TapAt(Vector2 at)
    {
        Input.SetPointer(0, at, true);
        Frames(1);
        Input.SetPointer(0, at, false);
        Frames(1);
    }

    protected static void DragScreen(Vector2 from, Vector2 to, int steps = 6)
    {
        Input.SetPointer(0, from, true);
        Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            Input.SetPointer(0, Vector2.Lerp(from, to, i / (float)steps), true);
            Frames(1);
        }
        Input.SetPointer(0, to, false);
        Frames(1);
    }

    /// <summary>The screen point of a timeline column (0 to 7.6) at a time, for the playhead where it is now.</summary>
    protected static Vector2 OnTimeline(float column, int ms)
    {
        var view = Get<TimelineView>(CreatorScene.Names.Timeline);
        var r = ((RectTransform)view.Transform).Rect;
        return Along(CreatorScene.Names.Timeline, column / TimelineView.Columns, 1 - view.YAt(ms) / r.Height);
    }
}
