using System.Numerics;
using Quvarel.Gameplay.Road;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Ui;

namespace Quvarel.Gameplay.Core;

/// <summary>
/// Routes what the level controller asks for to what shows it: the bursts that fly from the player to the stardust
/// and orb counters ("OrbCollect", "DustBonus", "Burst", "ScoreFX") and the score and combo bumps.
/// </summary>
public sealed class LevelFeedback : Behaviour
{
    public const float BumpTime = 0.25f;
    public const float BumpScale = 0.25f;
    public static readonly Vector3 Parked = new(0f, -20f, 0f);

    public GameplayEngine? engine;
    /// <summary>Bursts to the stardust counter and to the orb counter.</summary>
    public DustUI? dustBurst;
    public DustUI? orbBurst;
    public Text? scoreText;
    public Text? comboText;

    /// <summary>0 at rest, 1 just bumped; falls back over <see cref="BumpTime"/>.</summary>
    public float scoreBump, comboBump;
    private int _lastCombo;

    protected override void Start()
    {
        if (engine == null) return;
        engine.EffectRequested += OnEffect;
        engine.ScoreBumped += OnScore;
    }

    protected override void OnDestroy()
    {
        if (engine == null) return;
        engine.EffectRequested -= OnEffect;
        engine.ScoreBumped -= OnScore;
    }

    private void OnScore() => scoreBump = 1f;

    private void OnEffect(string name)
    {
        var from = (GameUtilities.playerObject?.Transform.Position ?? Vector3.Zero) + new Vector3(0f, 0.55f, 0f);
        switch (name)
        {
            case "OrbCollect": orbBurst?.Init(from); break;
            case "DustBonus":
            case "Burst": dustBurst?.Init(from); break;
            case "ScoreFX": scoreBump = 1f; break;
        }
    }

    protected override void Update()
    {
        var e = engine;
        if (e == null) return;
        int combo = e.score.Combo;
        if (combo != _lastCombo && combo > 0) comboBump = 1f;
        _lastCombo = combo;
        float step = Time.UnscaledDeltaTime / BumpTime;
        scoreBump = MathF.Max(0f, scoreBump - step);
        comboBump = MathF.Max(0f, comboBump - step);
        // A burst that has landed waits out of sight for the next one.
        if (dustBurst is { fxEnabled: false }) dustBurst.Transform.Position = Parked;
        if (orbBurst is { fxEnabled: false }) orbBurst.Transform.Position = Parked;
        if (scoreText != null) scoreText.Transform.LocalScale = new Vector3(1f + BumpScale * scoreBump);
        if (comboText != null) comboText.Transform.LocalScale = new Vector3(1f + BumpScale * comboBump);
    }
}
