using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Player;

public class PlayerMove : Behaviour
{
    public static PlayerMove? Instance { get; protected set; }

    public bool goalSet;
    public bool swipeGoalSet;
    public virtual bool LockMovement { get; set; }
    public virtual float Goal { get; set; } = 0.5f;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public virtual void StopMovement() { }
    public virtual void SetPosition(float roadPosition) => Goal = roadPosition;
    public virtual void Freeze() { }
    public virtual void Unfreeze() { }
}
