/*
 * Turns level events into delayed reactions of the registered character animator. ProcessEvent
 * rates an event by the time since the last one of its kind, and starts a ReactTask if it beats
 * currentPriority. That task writes its own priority there, waits, and compares again before it
 * plays, so the field is shared by rating and playing. Gaps are differences between event times,
 * so Reset has to come before a run whose times start over.
 */
using System.Collections;
using System.Numerics;
using Quvarel.Gameplay.Core;
using Quvarel.Level;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Animators;

/// <summary>
/// Picks the companion's reactions from the events the spawn system dispatches: a warning for an obstacle, a pointing
/// gesture for a star, an idle move for stardust and quiet stretches. One reaction at a time: a request claims the
/// bar with its priority, waits 0.2 s and plays only if nothing stronger claimed meanwhile.
/// </summary>
public sealed class IlmeYellAnimations : Behaviour
{
    private static readonly HashSet<int> SilentObstacles = [11, 12, 13, 22, 111, 112, 113];

    public static IlmeYellAnimations? Instance { get; private set; }

    public List<IlmeEvent> eventList = new();
    public float dustPriority = 0.8f;
    public float obstaclePriority = 0.4f;
    public float starPriority = 0.6f;
    public float ignoreThreshold = 0.2f;
    public float dustTime;
    public float starTime = 4f;
    public float obstacleTime = 4f;
    public bool status = true;

    private float currentPriority;
    private float lastDust, lastStar, lastObstacle;

    public float CurrentPriority => currentPriority;
    public float LastDust => lastDust;
    public float LastStar => lastStar;
    public float LastObstacle => lastObstacle;

    protected override void Awake()
    {
        Instance = this;
        eventList = new List<IlmeEvent>();
        currentPriority = 0f;
        status = true;
    }

    protected override void OnDestroy()
    {
        // A newer instance may have registered itself meanwhile, and its registration has to
        // survive.
        if (Instance == this) Instance = null;
        status = false;
    }

    public void Reset()
    {
        // Left at old values, the times would give negative gaps when event times restart: a
        // star's priority would clamp to 0 and stay refused until the clock passed the old time.
        lastDust = lastStar = lastObstacle = 0f;
        status = true;
    }

    public void AnalyzeEvents(List<Event> list) { }

    public void ProcessEvent(Event e)
    {
        var t = e.getTime() / 1000f;
        if (t < 2f) return;
        IlmeAnimationType type;
        var side = WarningSide.Front;
        float priority;
        switch (e.getType())
        {
            case EventType.STAR:
            {
                priority = Math.Clamp((t - lastStar) / starTime, 0f, 1f) * starPriority;
                // An outbid star returns before lastStar moves, so its kind keeps gaining
                // priority. One that passes moves lastStar even if the 2 s rule then drops it: at
                // the default settings and a current priority of 0.2, a gap of 1.5 s gives 0.375 *
                // 0.6 = 0.225, which passes here but stays silent.
                if (priority <= currentPriority) return;
                var previous = lastStar;
                lastStar = t;
                if (t - previous < 2f) return;
                type = IlmeAnimationType.Star;
                break;
            }
            case EventType.DUST:
            {
                var previous = lastDust;
                // Moves on each dust event, played or not, so a stream with gaps under 3 s stays
                // silent after its first reaction.
                lastDust = t;
                if (t - previous < 3f || dustPriority <= currentPriority) return;
                type = IlmeAnimationType.Dust;
                priority = dustPriority;
                break;
            }
            case EventType.OBSTACLE:
            {
                var d = t - lastObstacle;
                if (d < 0.5f)
                {
                    // A quick series keeps pushing the window on.
                    lastObstacle = t;
                    return;
                }
                priority = Math.Clamp(d / obstacleTime, 0f, 1f) * obstaclePriority;
                // Outbid and silent obstacles leave lastObstacle alone, so the next one rates
                // higher. With the defaults, a gap of 3 s gives 0.75 * 0.4 = 0.3.
                if (priority <= currentPriority || SilentObstacles.Contains(e.getID())) return;
                lastObstacle = t;
                side = e.getObstacleType() switch
                {
                    ObstacleType.SQUARE => WarningSide.Back,
                    ObstacleType.TRIANGLE_UP => WarningSide.Left,
                    ObstacleType.TRIANGLE_DOWN => WarningSide.Right,
                    _ => WarningSide.Front,
                };
                type = IlmeAnimationType.Obstacle;
                break;
            }
            case EventType.CUSTOM:
                type = IlmeAnimationType.Idle;
                side = WarningSide.Left;
                priority = 0f;
                break;
            default:
                return;
        }
        var position = type == IlmeAnimationType.Star ? StarCell((int)e.getZone()) : new Vector2(e.getZone() / 5f, 0f);
        // A star is pointed at from its grid column.
        if (type == IlmeAnimationType.Star) side = IlmeEvent.SideOfColumn(position.X);
        RunFrameTask(React(type, side, priority));
    }

    /// <summary>Column (0..6) and row (0..2 from the top) of a star slot: 0-5 the top row without its middle, 6-12 and 13-19 the others.</summary>
    public static Vector2 StarCell(int slot)
    {
        slot = Math.Clamp(slot, 0, 19);
        // Slot 2 stays in column 2 but slot 3 lands in column 4, as the top row has no column 3.
        // Slot 9 gives column 3, row 1.
        if (slot < 6) return new Vector2(slot < 3 ? slot : slot + 1, 0f);
        return slot < 13 ? new Vector2(slot - 6, 1f) : new Vector2(slot - 13, 2f);
    }

    /// <summary>
    /// Goes round the time and priority checks of ProcessEvent; the event's priority still counts
    /// in the claim.
    /// </summary>
    public IEnumerator PlayAnimation(IlmeEvent e) => React(e.Type, e.Side, e.Priority);

    private readonly RoutinePool<ReactTask> _reactions = new();

    private ReactTask React(IlmeAnimationType type, WarningSide side, float priority)
    {
        // A pooled task is used again, so each field must be set here or it could carry a value
        // from an earlier reaction.
        var task = _reactions.Take();
        task.Owner = this;
        task.Type = type;
        task.Side = side;
        task.Priority = priority;
        return task;
    }

    /// <summary>Claims the companion for a reaction, and plays it a moment later unless a stronger one came meanwhile.</summary>
    private sealed class ReactTask : Routine
    {
        public IlmeYellAnimations Owner = null!;
        public IlmeAnimationType Type;
        public WarningSide Side;
        public float Priority;

        protected override bool Run()
        {
            var o = Owner;
            if (Step == 0)
            {
                if (!o.status) return Done();
                o.currentPriority = Priority;
                return Wait(0.2f, 1);
            }
            // A stronger claim made during the wait wins, and currentPriority is left to it. An
            // equal claim does not stop this one.
            if (o.currentPriority > Priority) return Done();
            var animator = GameUtilities.characterAnimator;
            if (animator != null)
            {
                switch (Type)
                {
                    case IlmeAnimationType.Star: animator.ShowStar(Side); break;
                    case IlmeAnimationType.Obstacle: animator.WarnSide(Side); break;
                    default: animator.IlmeIdleAnimation(); break;
                }
            }
            // Lowers the claim to a resting level that later stars, dust and obstacles must
            // exceed; without this, a played reaction would keep blocking weaker ones.
            o.currentPriority = o.ignoreThreshold;
            return Done();
        }
    }
}
