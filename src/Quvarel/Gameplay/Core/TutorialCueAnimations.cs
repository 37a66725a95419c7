using Quvarel.Platform.Animation;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// The animations of the tutorial cue: each state fades the cue in and out over three seconds and moves its pictures
/// (a hand that slides, taps, holds and swipes, ripples where it touches, arrows, trails, a hold bar) to show the one
/// gesture its id teaches. Pictures a state does not use stay hidden.
/// </summary>
public static class TutorialCueAnimations
{
    public const float Length = 3f;

    /// <summary>The picture objects under the cue's "Stage", in drawing order (the hand over everything).</summary>
    public static readonly string[] Pictures =
        ["Dust", "Trail", "Link", "Bar", "BarFill", "Block", "Orb", "HoldStar", "Star", "Star2", "Star3", "Ripple", "Ripple2", "Arrow", "Arrow2", "Hand"];

    private const float Tap = 0.12f;

    public static AnimatorController Controller()
    {
        var alpha = new CurveBinding("", "CanvasGroup", "Alpha");
        var fade = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.3f, 1f), new Keyframe(2.6f, 1f), new Keyframe(Length, 0f));
        var clips = new List<AnimationClip> { new("Hidden", 0.1f, false, [new AnimationTrack(alpha, AnimationCurve.Constant(0f)), .. new Clip().HideOthers()]) };
        var states = new List<AnimatorState> { new("Hidden", "Hidden") };
        for (var id = 0; id < LevelCast.TutorialStates.Length; id++)
        {
            var name = LevelCast.TutorialStates[id];
            var clip = new Clip();
            Gesture(id, clip);
            clips.Add(new AnimationClip(name, Length, false, [new AnimationTrack(alpha, fade), .. clip.Tracks, .. clip.HideOthers()]));
            states.Add(new AnimatorState(name, name, Transitions: [new AnimatorTransition("Hidden", [], HasExitTime: true, ExitTime: 1f)]));
        }
        return new AnimatorController("Tutorial", [], [new AnimatorLayer("Base Layer", states, "Hidden")], clips);
    }

    /// <summary>What each cue shows. Positions are canvas units from the stage's centre, y up.</summary>
    private static void Gesture(int id, Clip c)
    {
        switch (id)
        {
            case 0: // Steer: the finger slides left and right along the road, arrows both ways.
                c.Show("Trail").At(0f, -14f).Scale(1.3f, 0.8f).Alpha(K(0f, 0.3f), K(0.9f, 0.9f), K(1.8f, 0.3f), K(2.6f, 0.9f));
                c.Show("Arrow").At(-170f, -14f).Turn(180f).Alpha(K(0f, 0.4f), K(0.8f, 1f), K(1.2f, 0.4f));
                c.Show("Arrow2").At(170f, -14f).Alpha(K(0f, 0.4f), K(1.2f, 0.4f), K(1.8f, 1f), K(2.2f, 0.4f));
                c.Show("Hand").Path(K(0f, 0f, -14f), K(0.8f, -120f, -14f), K(1.8f, 120f, -14f), K(2.6f, 0f, -14f));
                break;
            case 1: // Tap: the finger taps the star twice, a ripple at each tap.
                c.Show("Star").At(0f, 10f).Size(K(0f, 1f), K(0.6f, 1f), K(0.75f, 0.8f), K(1f, 1f), K(1.6f, 1f), K(1.75f, 0.8f), K(2f, 1f));
                TapAt(c, "Hand", 0f, 10f, 0.6f, 1.6f);
                c.Show("Ripple").At(0f, 10f).Ripple(0.6f).Ripple(1.6f).Tint(1f, 0.9f, 0.45f);
                break;
            case 2: // Hold: press the long star and keep the finger down while the bar fills.
                c.Show("HoldStar").At(0f, 24f).Tint(0.6f, 0.9f, 1f);
                c.Show("Hand").Path(K(0f, 0f, 70f), K(0.45f, 0f, 24f), K(2.3f, 0f, 24f), K(2.6f, 0f, 70f));
                c.Show("Ripple").At(0f, 24f).Tint(0.6f, 0.9f, 1f).Size(K(0.45f, 0.6f), K(0.9f, 1.2f), K(1.35f, 0.8f), K(1.8f, 1.2f), K(2.3f, 0.8f))
                    .Alpha(K(0.4f, 0f), K(0.5f, 1f), K(2.3f, 1f), K(2.5f, 0f));
                c.Show("Bar").At(0f, -62f);
                c.Show("BarFill").At(0f, -62f).Tint(0.55f, 0.9f, 1f).Fill(K(0f, 0f), K(0.45f, 0f), K(2.2f, 1f));
                break;
            case 3: // Stardust: the finger follows the wave of dust from one side to the other.
                c.Show("Dust").At(0f, 0f);
                c.Show("Hand").Path(K(0.2f, -150f, 0f), K(0.6f, -75f, 28f), K(1f, 0f, 0f), K(1.4f, 75f, -28f), K(1.8f, 150f, 0f), K(2.6f, 150f, 0f)).Smooth();
                c.Show("Trail").Path(K(0.2f, -200f, 0f), K(1.8f, 95f, 0f)).Scale(0.9f, 0.6f).Alpha(K(0f, 0f), K(0.3f, 0.8f), K(1.9f, 0.8f), K(2.3f, 0f)).Tint(1f, 0.85f, 0.45f);
                break;
            case 4: // Jump: a quick swipe up under an arrow pointing up.
                c.Show("Arrow").At(0f, 78f).Turn(90f).Size(K(0f, 0.9f), K(0.9f, 1.2f), K(1.3f, 0.9f), K(2f, 1.2f), K(2.4f, 0.9f));
                c.Show("Trail").At(0f, 0f).Turn(90f).Scale(0.7f, 0.7f).Alpha(K(0f, 0f), K(0.4f, 0f), K(0.8f, 1f), K(1.1f, 0f), K(1.5f, 0f), K(1.9f, 1f), K(2.2f, 0f));
                c.Show("Hand").Path(K(0f, 0f, -80f), K(0.4f, 0f, -80f), K(0.85f, 0f, 40f), K(1.1f, 0f, 40f), K(1.15f, 0f, -80f), K(1.5f, 0f, -80f), K(1.95f, 0f, 40f), K(2.6f, 0f, 40f))
                    .Alpha(K(0f, 1f), K(0.95f, 1f), K(1.1f, 0f), K(1.2f, 1f));
                break;
            case 5: // Dodge: an obstacle comes down the lane; the finger swipes aside, one way then the other.
                c.Show("Block").Path(K(0f, 0f, 100f), K(1.2f, 0f, 40f), K(1.25f, 0f, 100f), K(2.4f, 0f, 40f)).Size(K(0f, 0.7f), K(1.2f, 1.15f), K(1.25f, 0.7f), K(2.4f, 1.15f));
                c.Show("Arrow").At(110f, -30f).Alpha(K(0f, 0.2f), K(0.5f, 1f), K(1.1f, 0.2f), K(2.6f, 0.2f));
                c.Show("Arrow2").At(-110f, -30f).Turn(180f).Alpha(K(0f, 0.2f), K(1.5f, 0.2f), K(1.8f, 1f), K(2.4f, 0.2f));
                c.Show("Hand").Path(K(0f, 0f, -30f), K(0.4f, 0f, -30f), K(0.8f, 110f, -30f), K(1.3f, 110f, -30f), K(1.5f, 0f, -30f), K(1.9f, -110f, -30f), K(2.6f, -110f, -30f)).Smooth();
                break;
            case 6: // Mash: many quick taps on one star while its bar fills.
            {
                var taps = new[] { 0.45f, 0.75f, 1.05f, 1.35f, 1.65f, 1.95f, 2.25f };
                c.Show("Star").At(0f, 20f).Tint(1f, 0.75f, 0.95f).Size([K(0f, 1f), .. taps.SelectMany(t => new[] { K(t, 1.15f), K(t + 0.15f, 1f) })]);
                TapAt(c, "Hand", 0f, 20f, taps);
                var ripple = c.Show("Ripple").At(0f, 20f).Tint(1f, 0.7f, 0.95f);
                foreach (var t in taps) ripple.Ripple(t, 0.28f);
                c.Show("Bar").At(0f, -62f);
                c.Show("BarFill").At(0f, -62f).Tint(1f, 0.6f, 0.9f).Fill([K(0f, 0f), .. taps.Select((t, i) => K(t, (i + 1f) / taps.Length))]);
                break;
            }
            case 7: // Orb: steer into the orb's lane and take it.
                c.Show("Orb").At(110f, 10f).Tint(0.55f, 1f, 0.7f)
                    .Size(K(0f, 1f), K(1.1f, 1f), K(1.35f, 1.7f), K(1.4f, 1f), K(2.6f, 1f))
                    .Alpha(K(0f, 1f), K(1.1f, 1f), K(1.35f, 0f), K(1.8f, 0f), K(2.1f, 1f));
                c.Show("Arrow").At(0f, -4f).Alpha(K(0f, 0.3f), K(0.6f, 1f), K(1.1f, 0.3f));
                c.Show("Hand").Path(K(0.2f, -110f, -4f), K(1.1f, 110f, -4f), K(1.8f, 110f, -4f), K(2.2f, -110f, -4f)).Smooth();
                c.Show("Ripple").At(110f, 10f).Tint(0.55f, 1f, 0.7f).Ripple(1.1f, 0.5f);
                break;
            case 8: // Sides: obstacles slide in from the edges; arrows flash on the side to watch.
                c.Show("Arrow").At(-150f, 36f).Turn(180f).Tint(1f, 0.4f, 0.8f).Alpha(K(0f, 0.2f), K(0.3f, 1f), K(0.6f, 0.3f), K(0.9f, 1f), K(1.2f, 0.2f), K(2.6f, 0.2f));
                c.Show("Arrow2").At(150f, 36f).Tint(1f, 0.4f, 0.8f).Alpha(K(0f, 0.2f), K(1.3f, 0.2f), K(1.6f, 1f), K(1.9f, 0.3f), K(2.2f, 1f), K(2.5f, 0.2f));
                c.Show("Block").Path(K(0f, -260f, -30f), K(1.1f, -110f, -30f), K(1.29f, -110f, -30f), K(1.3f, 260f, -30f), K(2.4f, 110f, -30f))
                    .Alpha(K(0f, 0f), K(0.3f, 1f), K(1.1f, 1f), K(1.29f, 0f), K(1.3f, 0f), K(1.6f, 1f));
                break;
            case 9: // Link: tap the first star and slide along the link to the second.
                c.Show("Link").At(0f, 5f).Turn(12.8f).Scale(1.75f, 0.9f).Tint(0.7f, 0.85f, 1f);
                c.Show("Star").At(-110f, -20f).Tint(0.7f, 0.85f, 1f);
                c.Show("Star2").At(110f, 30f).Tint(0.7f, 0.85f, 1f);
                c.Show("Hand").Path(K(0f, -110f, 30f), K(0.45f, -110f, -20f), K(1.5f, 110f, 30f), K(1.8f, 110f, 30f), K(2.1f, 110f, 80f)).Smooth();
                c.Show("Ripple").At(-110f, -20f).Tint(0.7f, 0.85f, 1f).Ripple(0.45f);
                c.Show("Ripple2").At(110f, 30f).Tint(0.7f, 0.85f, 1f).Ripple(1.5f);
                break;
            case 10: // Combo: three stars tapped in a row light up one after the other, then glow together.
            {
                var xs = new[] { -120f, 0f, 120f };
                var taps = new[] { 0.5f, 1.1f, 1.7f };
                var names = new[] { "Star", "Star2", "Star3" };
                for (var i = 0; i < 3; i++)
                {
                    var t = taps[i];
                    c.Show(names[i]).At(xs[i], 0f).Tint(1f, 0.85f, 0.4f)
                        .Alpha(K(0f, 0.35f), K(t, 0.35f), K(t + 0.05f, 1f))
                        .Size(K(0f, 0.85f), K(t, 0.85f), K(t + 0.12f, 1.3f), K(t + 0.3f, 1f), K(2.1f, 1f), K(2.25f, 1.25f), K(2.45f, 1f));
                }
                c.Show("Hand").Path(K(0f, -120f, 40f), K(0.5f, -120f, 0f), K(0.7f, -60f, 40f), K(1.1f, 0f, 0f), K(1.3f, 60f, 40f), K(1.7f, 120f, 0f), K(2f, 120f, 50f)).Smooth();
                var ripple = c.Show("Ripple").Tint(1f, 0.85f, 0.4f);
                ripple.Path(K(0f, -120f, 0f), K(0.95f, -120f, 0f), K(1f, 0f, 0f), K(1.55f, 0f, 0f), K(1.6f, 120f, 0f));
                foreach (var t in taps) ripple.Ripple(t, 0.45f);
                break;
            }
            case 11: // Pressure: press hard (the ring and the bar grow with the push), then the rider jumps.
                c.Show("Hand").Path(K(0f, 0f, 40f), K(0.4f, 0f, -10f), K(2.2f, 0f, -10f), K(2.5f, 0f, 40f))
                    .Size(K(0.4f, 1f), K(1.6f, 0.9f), K(2.2f, 0.9f), K(2.3f, 1f));
                c.Show("Ripple").At(0f, -10f).Tint(1f, 0.6f, 0.4f).Size(K(0.4f, 0.4f), K(1.6f, 1.6f), K(2.2f, 1.6f)).Alpha(K(0.3f, 0f), K(0.45f, 1f), K(2.2f, 1f), K(2.4f, 0f));
                c.Show("Bar").At(0f, -72f);
                c.Show("BarFill").At(0f, -72f).Tint(1f, 0.6f, 0.4f).Fill(K(0f, 0f), K(0.4f, 0f), K(1.6f, 1f));
                c.Show("Arrow").Turn(90f).Path(K(0f, 0f, 40f), K(1.6f, 0f, 40f), K(2.2f, 0f, 100f)).Alpha(K(0f, 0f), K(1.55f, 0f), K(1.7f, 1f), K(2.2f, 1f), K(2.4f, 0f));
                break;
        }
    }

    /// <summary>A finger that comes down on a point at each time and lifts again between taps.</summary>
    private static void TapAt(Clip c, string name, float x, float y, params float[] times)
    {
        var keys = new List<Key> { K(0f, x, y + 50f) };
        foreach (var t in times)
        {
            keys.Add(K(t - Tap, x, y + 30f));
            keys.Add(K(t, x, y));
            keys.Add(K(t + Tap, x, y + 30f));
        }
        keys.Add(K(Length, x, y + 50f));
        c.Show(name).Path([.. keys]);
    }

    private static Key K(float t, float a, float b = 0f) => new(t, a, b);

    private readonly record struct Key(float T, float A, float B);

    /// <summary>The tracks of one state, gathered picture by picture.</summary>
    private sealed class Clip
    {
        public readonly List<AnimationTrack> Tracks = new();

        private readonly HashSet<string> _shown = new();

        /// <summary>
        /// A picture this state shows, starting from its resting look: the animator keeps whatever an earlier state
        /// wrote, and a pooled cue plays many states.
        /// </summary>
        public Picture Show(string name)
        {
            var path = "Stage/" + name;
            _shown.Add(name);
            Tracks.Add(new AnimationTrack(new CurveBinding(path, "GameObject", "Active"), AnimationCurve.Constant(1f)));
            var picture = new Picture(this, path).At(0f, 0f).Turn(0f).Scale(1f, 1f).Tint(1f, 1f, 1f).Alpha(K(0f, 1f));
            if (name == "BarFill") picture.Fill(K(0f, 1f));
            return picture;
        }

        /// <summary>Hides every picture this state does not show.</summary>
        public IEnumerable<AnimationTrack> HideOthers() =>
            Pictures.Where(p => !_shown.Contains(p)).Select(p => new AnimationTrack(new CurveBinding("Stage/" + p, "GameObject", "Active"), AnimationCurve.Constant(0f)));
    }

    private sealed class Picture(Clip clip, string path)
    {
        private readonly List<Keyframe> _rippleScale = new(), _rippleAlpha = new();
        private Key[]? _keys;

        private void Add(string component, string property, AnimationCurve curve)
        {
            clip.Tracks.RemoveAll(t => t.Binding.Path == path && t.Binding.Component == component && t.Binding.Property == property);
            clip.Tracks.Add(new AnimationTrack(new CurveBinding(path, component, property), curve));
        }

        private static AnimationCurve Curve(IEnumerable<Key> keys, bool second, KeyInterpolation mode = KeyInterpolation.Linear) =>
            new([.. keys.Select(k => new Keyframe(k.T, second ? k.B : k.A, mode))]);

        public Picture At(float x, float y)
        {
            Add("RectTransform", "AnchoredPosition.x", AnimationCurve.Constant(x));
            Add("RectTransform", "AnchoredPosition.y", AnimationCurve.Constant(y));
            return this;
        }

        public Picture Path(params Key[] keys)
        {
            Add("RectTransform", "AnchoredPosition.x", Curve(keys, false));
            Add("RectTransform", "AnchoredPosition.y", Curve(keys, true));
            _keys = keys;
            return this;
        }

        /// <summary>Rounds the last path's corners.</summary>
        public Picture Smooth()
        {
            if (_keys == null) return this;
            Add("RectTransform", "AnchoredPosition.x", Curve(_keys, false, KeyInterpolation.Smooth));
            Add("RectTransform", "AnchoredPosition.y", Curve(_keys, true, KeyInterpolation.Smooth));
            return this;
        }

        public Picture Turn(float degrees)
        {
            Add("RectTransform", "LocalEulerAngles.z", AnimationCurve.Constant(degrees));
            return this;
        }

        public Picture Scale(float x, float y)
        {
            Add("RectTransform", "LocalScale.x", AnimationCurve.Constant(x));
            Add("RectTransform", "LocalScale.y", AnimationCurve.Constant(y));
            return this;
        }

        /// <summary>The same scale both ways over time.</summary>
        public Picture Size(params Key[] keys)
        {
            Add("RectTransform", "LocalScale.x", Curve(keys, false));
            Add("RectTransform", "LocalScale.y", Curve(keys, false));
            return this;
        }

        public Picture Alpha(params Key[] keys)
        {
            Add("Image", "Color.a", Curve(keys, false));
            return this;
        }

        public Picture Tint(float r, float g, float b)
        {
            Add("Image", "Color.r", AnimationCurve.Constant(r));
            Add("Image", "Color.g", AnimationCurve.Constant(g));
            Add("Image", "Color.b", AnimationCurve.Constant(b));
            return this;
        }

        public Picture Fill(params Key[] keys)
        {
            Add("Image", "FillAmount", Curve(keys, false));
            return this;
        }

        /// <summary>A ripple that starts small at a time, grows and fades out; several make a train of taps.</summary>
        public Picture Ripple(float t, float life = 0.6f)
        {
            _rippleScale.AddRange([new Keyframe(t - 0.01f, 0f, KeyInterpolation.Constant), new Keyframe(t, 0.35f), new Keyframe(t + life, 1.6f, KeyInterpolation.Constant)]);
            _rippleAlpha.AddRange([new Keyframe(t - 0.01f, 0f, KeyInterpolation.Constant), new Keyframe(t, 1f), new Keyframe(t + life, 0f, KeyInterpolation.Constant)]);
            var scale = Sorted(_rippleScale);
            Add("RectTransform", "LocalScale.x", scale);
            Add("RectTransform", "LocalScale.y", scale);
            Add("Image", "Color.a", Sorted(_rippleAlpha));
            return this;
        }

        private static AnimationCurve Sorted(List<Keyframe> keys) => new([.. keys.OrderBy(k => k.Time)]);

    }
}
