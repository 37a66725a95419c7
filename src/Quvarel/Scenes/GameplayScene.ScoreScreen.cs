using System.Numerics;
using Quvarel.Content;
using Quvarel.Content.Shop;
using Quvarel.Gameplay.ScoreScreen;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;
using Quvarel.Platform.Text;
using Quvarel.Platform.Ui;

namespace Quvarel.Scenes;

// The score screen's moving parts: the results panel that hides and shows, the reward counters and the balances
// they fly to, and the share and rating popups of players' tracks.
public static partial class GameplayScene
{
    private static readonly Color Gold = new(1f, 0.85f, 0.4f);
    private static readonly Color PopupFill = new(0.16f, 0.12f, 0.32f, 0.98f);
    private static readonly Color ButtonFill = new(0.35f, 0.28f, 0.6f);

    /// <summary>
    /// Where the character's ritual plays once the road is put away: a small stage of its own far from the road, seen
    /// by its own camera: a backdrop in the kit's sky colour, a turning glow behind the rider, the kit's platform under
    /// its feet, sparkles rising and the flare's place above its head. The ritual's object joins the container.
    /// </summary>
    private static Transform RitualStage(Camera camera, Quvarel.Gameplay.Core.GameplayEngine engine, ScoreDisplay display)
    {
        var stage = UiBuild.Camera(camera.BackgroundColor);
        stage.GameObject.Name = "RitualCamera";
        // Level with the riders' feet, their ritual stands in the upper third of the screen, above the results.
        stage.Transform.Position = RitualSpot + new Vector3(0f, 0.1f, -4.6f);
        stage.Transform.LocalEulerAngles = new Vector3(8f, 0f, 0f);
        var scene = new GameObject("RitualScene");
        scene.Transform.Position = RitualSpot;
        scene.Transform.SetParent(stage.Transform, true);
        // Centred on a portrait screen; a wider one moves it a little to the side of the results.
        var fix = scene.AddComponent<RitualFix>();
        fix.mainTransform = scene.Transform;
        fix.factor = 0.8f;
        fix.delta = -0.45f;

        var tint = new Material("ritual stage", Shader.Find("sprite")) { Blend = BlendMode.Additive };
        var backdropMaterial = new Material("ritual backdrop", Shader.Find("sprite"));
        StageSprite("Backdrop", scene.Transform, new Vector3(0f, 0.6f, 8f), new Vector2(12f, 21f), Quvarel.Gameplay.Effects.EffectArt.Texture("ritual_backdrop"), backdropMaterial, BlendMode.Alpha);
        var halo = StageSprite("Halo", scene.Transform, new Vector3(0f, 0.75f, 1.2f), new Vector2(3.6f, 3.6f), Quvarel.Gameplay.Effects.EffectArt.Texture("ritual_halo"), tint, BlendMode.Additive);
        halo.GameObject.AddComponent<RitualHalo>();
        var platform = StageSprite("Platform", scene.Transform, new Vector3(0f, 0.02f, 0.25f), new Vector2(2f, 0.62f), null, null, BlendMode.Alpha);
        platform.Sprite = Quvarel.Gameplay.Effects.EffectArt.Sprite("ritual_platform");
        var sparkles = StageSparkles(scene.Transform, tint);

        var container = new GameObject("RitualContainer");
        container.Transform.SetParent(scene.Transform, false);
        var flareAnchor = new GameObject("FlarePlace");
        flareAnchor.Transform.SetParent(scene.Transform, false);
        flareAnchor.Transform.LocalPosition = new Vector3(0f, 1.55f, 0.9f);
        display.flare!.anchor = flareAnchor.Transform;
        display.flare.view = stage;

        // The ritual put on this stage dresses it from the kit when it starts.
        var dressing = scene.AddComponent<RitualStage>();
        dressing.tinted.Add(tint);
        dressing.platform = platform;
        dressing.halo = halo;
        dressing.backdrop = backdropMaterial;
        dressing.view = stage;
        dressing.flarePlace = flareAnchor.Transform;
        _ = sparkles;
        stage.GameObject.SetActive(false);
        engine.ritualCamera = stage.GameObject;
        return container.Transform;
    }

    private static WorldSprite StageSprite(string name, Transform parent, Vector3 at, Vector2 size, Texture2D? texture, Material? material, BlendMode blend)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var sprite = go.AddComponent<WorldSprite>();
        sprite.Texture = texture;
        sprite.Size = size;
        sprite.Material = material;
        sprite.Blend = blend;
        return sprite;
    }

    /// <summary>Motes of light rising around the rider, on real time like the rest of the stage.</summary>
    private static ParticleSystem StageSparkles(Transform parent, Material tint)
    {
        var go = new GameObject("Sparkles");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.3f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Texture = Quvarel.Gameplay.Effects.EffectArt.Texture("spark");
        ps.Material = tint;
        ps.Blend = BlendMode.Additive;
        ps.SimulationSpace = ParticleSpace.World;
        ps.UseUnscaledTime = true;
        ps.RateOverTime = 9f;
        ps.Shape = ParticleShape.Box;
        ps.ShapeBox = new Vector3(2.2f, 0.1f, 0.8f);
        ps.EmitDirection = Vector3.UnitY;
        ps.StartSpeed = new ParticleRange(0.3f, 0.7f);
        ps.StartLifetime = new ParticleRange(1.6f, 2.8f);
        ps.StartSize = new ParticleRange(0.06f, 0.16f);
        ps.ColorOverLifetime = ColorGradient.Between(new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f));
        ps.MaxParticles = 40;
        ps.PlayOnAwake = true;
        ps.Play();
        return ps;
    }

    private static readonly Vector3 RitualSpot = new(0f, 100f, 0f);

    /// <summary>
    /// Sparkles around the rank letter. Particles are drawn outside the interface's groups, so their start colour
    /// follows the results panel's and the letter's opacities: none before the letter lands or while the panel hides.
    /// </summary>
    private static void GradeSparkles(RectTransform grade, CanvasGroup panel, CanvasGroup letter)
    {
        var go = new GameObject("GradeSparkles");
        go.Transform.SetParent(grade, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSpace.Screen;
        ps.SortingOrder = 22;
        ps.Texture = Quvarel.Gameplay.Effects.EffectArt.Texture("spark");
        ps.Blend = BlendMode.Additive;
        // The score screen stops the game's time.
        ps.UseUnscaledTime = true;
        ps.RateOverTime = 10f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 70f;
        ps.StartSpeed = new ParticleRange(10f, 40f);
        ps.StartLifetime = new ParticleRange(0.6f, 1.2f);
        ps.StartSize = new ParticleRange(12f, 30f);
        ps.StartColor = new Color(1f, 0.9f, 0.5f, 0f);
        ps.StartColorMax = new Color(1f, 1f, 0.9f, 0f);
        ps.ColorOverLifetime = ColorGradient.FadeOut();
        ps.MaxParticles = 24;
        ps.PlayOnAwake = true;
        var anchor = go.AddComponent<Quvarel.Gameplay.Effects.ScreenParticleAnchor>();
        anchor.particles = ps;
        anchor.rect = grade;
        var follow = go.AddComponent<Quvarel.Core.Widgets.MaterialColorSwitch>();
        follow.canvasGroup = panel;
        follow.canvasGroup2 = letter;
        follow.ps = [ps];
    }

    /// <summary>The results panel: its animator fades it out and back in when the player toggles it.</summary>
    private static RectTransform ResultsPanel(Transform root, ScoreDisplay display)
    {
        var panel = UiBuild.Full("ResultsPanel", root);
        UiBuild.Group(panel.GameObject, 1f, false);
        var alpha = new CurveBinding("", "CanvasGroup", "Alpha");
        var hide = new AnimationClip("Ritual_HidePanel", 0.35f, false, [new AnimationTrack(alpha, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.35f, 0f)))]);
        var show = new AnimationClip("Ritual_Showpanel", 0.35f, false, [new AnimationTrack(alpha, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f)))]);
        var controller = new AnimatorController("RitualPanel", [],
            [new AnimatorLayer("Base Layer",
            [
                new AnimatorState("Ritual_Showpanel", "Ritual_Showpanel"),
                new AnimatorState("Ritual_HidePanel", "Ritual_HidePanel"),
            ], "Ritual_Showpanel")], [show, hide]);
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        // The score screen stops the game's time.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        display.panelAnimator = animator;
        return panel;
    }

    /// <summary>When the player leaves, the whole screen (buttons, counters, balances) fades out under the ritual's flash.</summary>
    private static void LeavingFade(GameObject screen, ScoreDisplay display)
    {
        UiBuild.Group(screen, 1f, true);
        var alpha = new CurveBinding("", "CanvasGroup", "Alpha");
        var idle = new AnimationClip("Ritual_Idle", 0.1f, false, [new AnimationTrack(alpha, new AnimationCurve(new Keyframe(0f, 1f)))]);
        var end = new AnimationClip("Ritual_End", 0.6f, false, [new AnimationTrack(alpha, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 0f)))]);
        var animator = screen.AddComponent<Animator>();
        animator.Controller = AnimatorController.FromClips("RitualScreen", idle, end);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        display.mainAnimator = animator;
    }

    /// <summary>On a downloaded track: how the run compares with the best score of the player who shared it.</summary>
    private static void SocialRecord(Transform panel, ScoreDisplay display)
    {
        var rect = UiBuild.At("SocialRecord", panel, new Vector2(0.5f, 0.3f), new Vector2(480, 34));
        var text = MenuUi.Fit(UiBuild.Label(rect, "", 22, Gold), 12, ellipsis: true);
        text.RaycastTarget = false;
        rect.GameObject.SetActive(false);
        display.socialRecordText = text;
    }

    private static void PanelToggle(Transform root, ScoreDisplay display)
    {
        var rect = UiBuild.At("PanelToggle", root, new Vector2(0.16f, 0.965f), new Vector2(150, 40));
        display.buttons.Add(UiBuild.Button(rect, ButtonFill, display.TogglePanel).GetComponent<Image>()!);
        display.panelToggleText = MenuUi.Fit(UiBuild.Label(UiBuild.Full("Label", rect), T("GAMEPLAY_HIDE_RESULTS", "Hide results"), 18, Ink), 10, ellipsis: true);
    }

    /// <summary>The balances at the top and the counters that count up and fly to them.</summary>
    private static void RewardCounters(Transform root, ScoreDisplay display)
    {
        var bar = root.GameObject.AddComponent<RitualCurrencyBar>();
        bar.orbsText = Balance(root, "OrbBalance", CurrencyManager.Currency.Orb, 0.62f);
        bar.dustText = Balance(root, "DustBalance", CurrencyManager.Currency.Dust, 0.85f);
        // Stardust from the ride starts left and the share of the score right; they meet in the middle, then fly
        // together to the stardust balance. New orbs start beside the collectible stars.
        display.flightPoints = [new(0.3f, 0.3f), new(0.7f, 0.3f), new(0.5f, 0.3f), new(0.85f, 0.965f), new(0.82f, 0.117f), new(0.62f, 0.965f)];
        display.textDust = Counter(root, "DustBonus", Gold, CurrencyManager.Currency.Dust);
        display.textScore = Counter(root, "ScoreBonus", Ink, CurrencyManager.Currency.Dust);
        display.textOrbs = Counter(root, "OrbBonus", new Color(0.6f, 0.85f, 1f), CurrencyManager.Currency.Orb);
    }

    private static Text Balance(Transform root, string name, CurrencyManager.Currency type, float x)
    {
        var rect = UiBuild.At(name, root, new Vector2(x, 0.965f), new Vector2(110, 36));
        UiBuild.Panel(rect, new Color(0f, 0f, 0f, 0.35f)).RaycastTarget = false;
        var icon = UiBuild.At("Icon", rect, new Vector2(0.16f, 0.5f), new Vector2(26, 26));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = ShopArt.Icon(type);
        image.RaycastTarget = false;
        var text = UiBuild.Label(UiBuild.At("Value", rect, new Vector2(0.62f, 0.5f), new Vector2(76, 30)), "", 18, Ink, TextAlignment.MiddleRight);
        return MenuUi.Fit(text, 10);
    }

    private static FloatingText Counter(Transform root, string name, Color color, CurrencyManager.Currency type)
    {
        var rect = UiBuild.At(name, root, new Vector2(0.5f, 0.5f), new Vector2(150, 36));
        rect.GameObject.SetActive(false);
        var icon = UiBuild.At("Icon", rect, new Vector2(0.12f, 0.5f), new Vector2(26, 26));
        var image = icon.GameObject.AddComponent<Image>();
        image.Sprite = ShopArt.Icon(type);
        image.RaycastTarget = false;
        var counter = rect.GameObject.AddComponent<FloatingText>();
        counter.text = UiBuild.Label(UiBuild.At("Value", rect, new Vector2(0.6f, 0.5f), new Vector2(110, 34)), "", 26, color, TextAlignment.MiddleLeft);
        counter.text.RaycastTarget = false;
        MenuUi.Fit(counter.text, 14);
        return counter;
    }

    /// <summary>Offered after a clean run of the player's own track: accepting shares it with the community.</summary>
    private static void SharePopup(Transform root, ScoreDisplay display)
    {
        var box = PopupBox(root, "SharePopup", T("GAMEPLAY_SHARE_TITLE", "Share your track"),
            T("GAMEPLAY_SHARE_MESSAGE", "You finished your track without a continue. Share it with the community?"), out var popup);
        PopupButton(box, "Accept", T("GAMEPLAY_SHARE_ACCEPT", "Share"), new Vector2(0.28f, 0.16f), display.AcceptShare);
        PopupButton(box, "Later", T("GAMEPLAY_SHARE_LATER", "Not now"), new Vector2(0.72f, 0.16f), display.DeclineShare);
        display.sharePopup = popup;
    }

    /// <summary>Offered after a shared track not rated yet: one to five stars.</summary>
    private static void RatePopup(Transform root, ScoreDisplay display)
    {
        var box = PopupBox(root, "RatePopup", T("GAMEPLAY_RATE_TITLE", "Rate this track"),
            T("GAMEPLAY_RATE_MESSAGE", "How much fun was it to play?"), out var popup);
        for (int i = 1; i <= 5; i++)
        {
            var rating = i;
            var rect = UiBuild.At("Star" + i, box, new Vector2(0.14f + 0.18f * (i - 1), 0.4f), new Vector2(58, 58));
            var button = UiBuild.Button(rect, ButtonFill, () => display.RateTrack(rating));
            _ = button;
            var icon = UiBuild.At("Icon", rect, new Vector2(0.5f, 0.58f), new Vector2(30, 30));
            var image = icon.GameObject.AddComponent<Image>();
            image.Sprite = MenuArt.IconSprite(MenuArt.Icon.Star);
            image.Color = Gold;
            image.RaycastTarget = false;
            UiBuild.Label(UiBuild.At("Number", rect, new Vector2(0.5f, 0.18f), new Vector2(50, 18)), rating.ToString(System.Globalization.CultureInfo.CurrentCulture), 14, Ink)
                .RaycastTarget = false;
        }
        PopupButton(box, "Later", T("GAMEPLAY_RATE_LATER", "Later"), new Vector2(0.5f, 0.13f), display.DeclineRate);
        display.ratePopup = popup;
    }

    private static RectTransform PopupBox(Transform root, string name, string title, string message, out GameObject popup)
    {
        // A dimmed full-screen shade keeps presses off the buttons behind.
        var shade = UiBuild.Full(name, root);
        popup = shade.GameObject;
        popup.SetActive(false);
        UiBuild.Panel(shade, new Color(0f, 0f, 0f, 0.55f));
        var box = UiBuild.At("Box", shade, new Vector2(0.5f, 0.5f), new Vector2(440, 300));
        UiBuild.Panel(box, PopupFill);
        MenuUi.Fit(UiBuild.Label(UiBuild.At("Title", box, new Vector2(0.5f, 0.86f), new Vector2(400, 44)), title, 28, Gold), 14, ellipsis: true);
        var text = UiBuild.Label(UiBuild.At("Message", box, new Vector2(0.5f, 0.63f), new Vector2(400, 80)), message, 20, Ink);
        MenuUi.Fit(text, 12, oneLine: false).RaycastTarget = false;
        return box;
    }

    private static void PopupButton(RectTransform box, string name, string label, Vector2 at, Action onClick)
    {
        var rect = UiBuild.At(name, box, at, new Vector2(170, 52));
        UiBuild.Button(rect, ButtonFill, onClick);
        MenuUi.Fit(UiBuild.Label(UiBuild.Full("Label", rect), label, 22, Ink), 12, ellipsis: true);
    }
}
