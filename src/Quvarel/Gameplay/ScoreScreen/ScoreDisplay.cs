using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.ScoreScreen;

/// <summary>The score screen; enabling the ritual object starts it.</summary>
public class ScoreDisplay : Behaviour
{
    public static ScoreDisplay? Instance { get; protected set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public virtual void ResetValues() { }
    public virtual void Retry() => Core.GameUtilities.engine?.Reset();
}
