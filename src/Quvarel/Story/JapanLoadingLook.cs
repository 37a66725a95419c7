/*
 * Builds an animator controller from keyframe tracks: a looping clip and two one-shot clips that
 * hand back to it. Controller is the entry point and joins the track arrays made by Idle, Slide,
 * Rest and TitleIn, each track binding one property of one object path to a curve. The one-shot
 * clips end on the values the loop holds for the messages and the title, so these do not jump at
 * the handover; a changed end value has to change in both places.
 */
using Quvarel.Platform.Animation;

namespace Quvarel.Story;

/// <summary>
/// The motions of the second adventure's loading look. "StoryMenu" is its resting loop: the lanterns sway and the
/// moon breathes. "StoryGrell" and "StoryBelsor" bring the level's messages in (the villain's from the left with a
/// shudder, Belsor's and the newspaper from the right) and then rest in "StoryMenu".
/// </summary>
public static class JapanLoadingLook
{
    public const string Menu = "StoryMenu", Grell = "StoryGrell", Belsor = "StoryBelsor";

    /// <summary>Objects of the look the motions move, by path under the look's root.</summary>
    public const string Title = "Title", Moon = "Moon", LanternLeft = "LanternLeft", LanternRight = "LanternRight";

    /// <summary>
    /// Slot 0 enters in the Grell clip, slots 1 and 2 in the Belsor clip.
    /// </summary>
    public static string Notification(int i) => "Notification" + i;

    private const float Loop = 4f, Enter = 1.2f;

    public static AnimatorController Controller()
    {
        var idle = Idle();
        var menu = new AnimationClip(Menu, Loop, true, idle);
        // Messages that do not enter are still pinned with Rest, so both entrance clips drive the
        // horizontal position of all three slots.
        var grell = new AnimationClip(Grell, Enter, false, [.. Slide(Notification(0), -560f, shudder: true), .. Rest(1), .. Rest(2), .. TitleIn()]);
        var belsor = new AnimationClip(Belsor, Enter, false, [.. Rest(0), .. Slide(Notification(1), 560f, shudder: false), .. Slide(Notification(2), 560f, shudder: false, delay: 0.2f), .. TitleIn()]);
        var back = new AnimatorTransition(Menu, [], HasExitTime: true, ExitTime: 1f);
        return new AnimatorController("JapanLoading", [],
        [
            new AnimatorLayer("Base Layer",
            [
                new AnimatorState(Menu, Menu),
                new AnimatorState(Grell, Grell, Transitions: [back]),
                new AnimatorState(Belsor, Belsor, Transitions: [back]),
            ], Menu),
        ], [menu, grell, belsor]);
    }

    private static AnimationTrack Track(string path, string component, string property, AnimationCurve curve) =>
        new(new CurveBinding(path, component, property), curve);

    private static AnimationCurve Keys(params (float t, float v)[] keys) => new(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());

    /// <summary>
    /// Each moving curve ends on the value it starts from, so the loop wraps without a jump.
    /// </summary>
    private static AnimationTrack[] Idle() =>
    [
        Track(LanternLeft, "RectTransform", "AnchoredPosition.y", Keys((0f, 0f), (Loop / 2, -10f), (Loop, 0f))),
        Track(LanternRight, "RectTransform", "AnchoredPosition.y", Keys((0f, -8f), (Loop / 2, 2f), (Loop, -8f))),
        Track(Moon, "Image", "Color.a", Keys((0f, 0.75f), (Loop / 2, 1f), (Loop, 0.75f))),
        .. Rest(0), .. Rest(1), .. Rest(2),
        Track(Title, "RectTransform", "LocalScale.x", AnimationCurve.Constant(1f)),
        Track(Title, "RectTransform", "LocalScale.y", AnimationCurve.Constant(1f)),
    ];

    private static AnimationTrack[] Rest(int i) => [Track(Notification(i), "RectTransform", "AnchoredPosition.x", AnimationCurve.Constant(0f))];

    private static AnimationTrack[] Slide(string path, float from, bool shudder, float delay = 0f)
    {
        // The message waits at its start offset, then travels for 0.45 seconds: with a delay of
        // 0.2 the keys fall at 0, 0.3, 0.75 and 1.2.
        var keys = new List<(float, float)> { (0f, from), (delay + 0.1f, from), (delay + 0.55f, 0f) };
        // These times ignore the delay and follow the arrival at 0.55, so they stay in ascending
        // order only for a delay under 0.15.
        if (shudder) keys.AddRange([(0.7f, -14f), (0.8f, 10f), (0.9f, -6f), (1f, 0f)]);
        keys.Add((Enter, 0f));
        return [Track(path, "RectTransform", "AnchoredPosition.x", Keys([.. keys]))];
    }

    private static AnimationTrack[] TitleIn() =>
    [
        Track(Title, "RectTransform", "LocalScale.x", Keys((0f, 0.8f), (0.4f, 1.06f), (0.6f, 1f))),
        Track(Title, "RectTransform", "LocalScale.y", Keys((0f, 0.8f), (0.4f, 1.06f), (0.6f, 1f))),
    ];
}
