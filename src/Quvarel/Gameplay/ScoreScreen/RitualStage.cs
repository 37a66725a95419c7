using System.Numerics;
using Quvarel.Platform.Animation.Skeletal;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>
/// The small scene the ritual plays in: its tinted materials, the platform, the glow behind the rider, the backdrop
/// and the camera. A ritual put on the stage takes its parts and dresses them from the level's kit.
/// </summary>
public sealed class RitualStage : Behaviour
{
    /// <summary>Materials the kit's ritual colour tints.</summary>
    public List<Material> tinted = new();
    public WorldSprite? platform;
    /// <summary>The glow behind the rider: the kit's own ritual picture when it has one.</summary>
    public WorldSprite? halo;
    /// <summary>The backdrop and the camera take the kit's sky colour.</summary>
    public Material? backdrop;
    public Camera? view;
    /// <summary>Where the ritual's flare shines: fitted above the head of the character on the stage.</summary>
    public Transform? flarePlace;
    /// <summary>The staging of the character on the stage now.</summary>
    public RitualStaging Staging { get; private set; } = RitualStaging.Default;
    /// <summary>The posed character's extent on the stage after fitting, in the stage's units (x across, y up).</summary>
    public (Vector2 Min, Vector2 Max) Extent { get; private set; }

    /// <summary>Hands the stage's parts to a ritual standing on it.</summary>
    public void Dress(RitualAnimation ritual)
    {
        ritual.changeColor = ritual.changePlatform = true;
        foreach (var m in tinted)
            if (!ritual.ritualRenderer.Contains(m)) ritual.ritualRenderer.Add(m);
        ritual.platformRenderer ??= platform;
        Fit(ritual);
    }

    /// <summary>
    /// Stands the ritual's character on the platform at its staging's height, centred, and sizes the platform, the
    /// glow and the flare's place to it: a pair gets a wide platform, a tall one its light above its ears.
    /// </summary>
    public void Fit(RitualAnimation ritual)
    {
        Staging = RitualStaging.For(ritual.character);
        ritual.startDelay = Staging.StartDelay;
        ritual.endDelay = Staging.EndDelay;
        ritual.skeletonAnimation?.SetToSetupPose();
        var body = ritual.Transform;
        if (Measure(body) is not { } first) return;
        float height = first.Max.Y - first.Min.Y;
        if (height > 1e-3f) body.LocalScale *= Staging.Height / height;
        if (Measure(body) is not { } sized) return;
        // Feet on the platform's top, the body's middle over the stage's middle.
        body.LocalPosition += new Vector3(-(sized.Min.X + sized.Max.X) * 0.5f, PlatformTop - sized.Min.Y, 0f);
        if (Measure(body) is not { } e) return;
        Extent = e;
        float width = e.Max.X - e.Min.X, tall = e.Max.Y - e.Min.Y;
        if (platform != null) platform.Size = new Vector2(MathF.Max(2f, width * 1.5f), platform.Size.Y);
        if (halo != null)
        {
            var side = MathF.Max(tall * 2.3f, width * 1.8f);
            halo.Size = new Vector2(side, side);
            halo.Transform.LocalPosition = halo.Transform.LocalPosition with { Y = (e.Min.Y + e.Max.Y) * 0.5f + tall * 0.08f };
        }
        // In the character's own plane, so the light stands over its head as the camera sees it.
        if (flarePlace != null) flarePlace.LocalPosition = new Vector3(0f, e.Max.Y + Staging.FlareLift, 0f);
        if (backdrop != null) _accent = Staging.Accent;
    }

    private const float PlatformTop = 0.05f;
    private Color? _accent;

    /// <summary>The posed skeletons under <paramref name="body"/>, measured in this stage's units.</summary>
    private (Vector2 Min, Vector2 Max)? Measure(Transform body)
    {
        var toStage = Transform.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        bool any = false;
        foreach (var r in body.GameObject.GetComponentsInChildren<SkeletonRenderer3D>(true))
        {
            r.BuildMesh();
            foreach (var q in r.Mesh.Quads3D)
            foreach (var corner in new[] { q.BottomLeft, q.BottomRight, q.TopRight, q.TopLeft })
            {
                var p = Vector3.Transform(corner, toStage);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
                any = true;
            }
        }
        return any ? (min, max) : null;
    }

    public void ApplyKit(Content.Kit kit)
    {
        if (halo != null && kit.Ritual is { } picture) halo.Texture = picture;
        var sky = kit.skyColor;
        // The kit's sky, leaning to the colour of the character on the stage.
        if (backdrop != null) backdrop.Color = Color.Lerp(Color.Lerp(sky, Color.White, 0.25f), _accent ?? Staging.Accent, 0.3f).WithAlpha(1f);
        if (view != null) view.BackgroundColor = new Color(sky.R * 0.45f, sky.G * 0.45f, sky.B * 0.45f, 1f);
    }
}
