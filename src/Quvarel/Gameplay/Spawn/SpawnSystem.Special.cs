/*
 * Puts a level's scenery, tutorial cues and animation-driven characters into the scene as their
 * events come up. The Add methods turn an event's zone into a track position and its time into an
 * object time; the Spawn methods then take a copy of a template, fill in its script and raise
 * Spawned. Special characters need two steps: InitSeqFile calls ProcessSpecialEvents while
 * loading, which stores a hidden template and instance per code, and ShowSpecial later activates
 * that instance. When no copy can be taken, or no bear is present, the step is skipped quietly.
 */
using System.Numerics;
using Quvarel.Core;
using Quvarel.Core.Scenes;
using Quvarel.Gameplay.Animators;
using Quvarel.Gameplay.Core;
using Quvarel.Gameplay.Road;
using Quvarel.Level;
using Quvarel.Platform.Animation;
using Quvarel.Platform.Engine;

namespace Quvarel.Gameplay.Spawn;

// Decor elements, tutorials, the special characters of animation codes 320 and 350, and unknown codes.
public partial class SpawnSystem
{
    public GameObject? elementTemplate;
    public GameObject? bigElementTemplate;
    /// <summary>The tutorial overlay and the animation state each tutorial id plays.</summary>
    public GameObject? tutorialTemplate;
    /// <summary>
    /// The index is the event's id, so inserting or reordering entries changes which animation
    /// existing levels play.
    /// </summary>
    public List<string> tutorialAnimations = new();
    /// <summary>Whether touches report pressure (the pressure tutorial, id 11, only plays then).</summary>
    public bool touchPressureSupport = Quvarel.Platform.Input.Input.TouchPressureSupported;

    /// <summary>Makes the template of a special character: (code 320 or 350, second adventure) to a hidden object.</summary>
    public static Func<int, bool, GameObject?>? SpecialTemplateFactory { get; set; }

    /// <summary>
    /// Keyed by 320 or 350. The template stays inactive and is the source for a new copy when the
    /// ready instance has been destroyed.
    /// </summary>
    public readonly Dictionary<int, GameObject> specialTemplates = new();
    public readonly Dictionary<int, GameObject> specialInstances = new();
    private readonly HashSet<long> _reported = new();

    /// <summary>
    /// Track positions for zones 1 to 5. GiantLanes differs in its second and fourth entries, so
    /// the two tables are not interchangeable.
    /// </summary>
    private static readonly float[] ElementLanes = [-5f, -1f, 2.5f, 6f, 10f];
    private static readonly float[] GiantLanes = [-5f, 0f, 2.5f, 5f, 10f];

    /// <summary>Logs a level's unknown event kind or animation code once per level, then it is skipped.</summary>
    private void ReportUnknown(string what, long key)
    {
        // Add returns false for a key already in the set, so a repeated key logs nothing.
        if (_reported.Add(key)) Logger.LogWarning("Level: " + what + " is not known; such events are skipped");
    }

    public void AddElement(Event e)
    {
        // Rounds the zone to the nearest whole number and makes it zero-based: zone 1.5 gives 2,
        // then index 1, track -1. Zone 0 gives index -1 and falls back to 2.5, the middle lane.
        int index = (int)MathF.Truncate(e.zone + 0.5f) - 1;
        float track = index >= 0 && index < ElementLanes.Length ? ElementLanes[index] : 2.5f;
        SpawnElement(track, GetTime(e, true), e.scale, e.id, new Vector3(e.offsetX, e.offsetY, 0f), e.typeOfObstacle, e);
    }

    /// <summary>
    /// The obstacle type is reused to choose the prop: the triangles make a moving one, down or up,
    /// SQUARE a large one, and any other value a small one.
    /// </summary>
    public void SpawnElement(float lane, long time, float scale, int id, Vector3 offset, ObstacleType type, Event? source = null)
    {
        var copy = Take(elementTemplate, GameUtilities.movingObstacleContainer);
        if (copy == null) return;
        if (copy.GetComponent<ElementScript>() is { } el)
        {
            el.seqScale = scale;
            el.seqOffset = offset;
            el.adjustedSpeed = AdjustedSpeed(time);
            (el.type, el.movingUp) = type switch
            {
                ObstacleType.TRIANGLE_DOWN => (PropType.PropMoving, false),
                ObstacleType.TRIANGLE_UP => (PropType.PropMoving, true),
                ObstacleType.SQUARE => (PropType.PropLarge, false),
                _ => (PropType.PropSmall, false),
            };
            el.trackPosition = lane;
            el.objectSize = 0.5f;
            // Event times are in milliseconds and object times in seconds: 2500 becomes 2.5.
            el.objectTime = time / 1000f;
            // InitId comes last, when the fields above already hold this spawn's values.
            el.InitId(id);
        }
        // Listeners hear only of spawns that come from an event and whose copy is still active
        // after its setup.
        if (source != null && copy.ActiveSelf) Spawned?.Invoke(copy, source);
    }

    public void AddGiantElement(Event e)
    {
        // Adds only 0.1 before truncating, so fractions mostly round down: zone 1.5 stays in lane
        // 1 (track -5), where AddElement would move it to lane 2.
        int index = (int)MathF.Truncate(e.zone + 0.1f) - 1;
        float track = index >= 0 && index < GiantLanes.Length ? GiantLanes[index] : 2.5f;
        SpawnGiantElement(GetTime(e, true), e.scale, (int)MathF.Truncate(e.bigElement), new Vector3(e.offsetX, e.offsetY, 0f), track, e);
    }

    public void SpawnGiantElement(long time, float scale, int index, Vector3 offset, float trackPosition, Event? source = null)
    {
        var copy = Take(bigElementTemplate, GameUtilities.movingObstacleContainer);
        if (copy == null) return;
        if (copy.GetComponent<ElementBigScript>() is { } big)
        {
            big.trackPosition = trackPosition;
            big.seqScale = scale;
            big.seqOffset = offset;
            big.objectTime = time / 1000f;
            // The larger look-ahead wins: with the defaults of 2 and 5, giants use 5.
            big.adjustedSpeed = AdjustedSpeed(time, MathF.Max(eventTimeOffset, giantTimeOffset));
            big.InitId(index);
        }
        if (source != null && copy.ActiveSelf) Spawned?.Invoke(copy, source);
    }

    /// <summary>A TUTO event: the tutorial overlay plays the animation of its id; unknown ids do nothing.</summary>
    public void AddTutorial(Event e)
    {
        if (e.id < 0 || e.id >= tutorialAnimations.Count) return;
        if (e.id == 11 && !touchPressureSupport) return;
        var copy = Take(tutorialTemplate, warningContainer);
        if (copy == null) return;
        copy.GetComponent<Animator>()?.Play(tutorialAnimations[e.id], 0, 0f);
        // The same object is listed once, even if Take hands it out again.
        if (!_tutorials.Contains(copy)) _tutorials.Add(copy);
        Spawned?.Invoke(copy, e);
    }

    private readonly List<GameObject> _tutorials = new();

    /// <summary>Puts away the tutorial cues on screen: game over stops their animation, and a frozen card would show behind its panel.</summary>
    public void HideTutorials()
    {
        // Inactive cues are passed over, so one that is already put away is not released a second
        // time.
        foreach (var cue in _tutorials)
            if (cue != null && cue.ActiveSelf) RoadPool.Release(cue);
        _tutorials.Clear();
    }

    /// <summary>Prepares the special characters the level's animation events call for, once per level.</summary>
    public void ProcessSpecialEvents(List<Event> list)
    {
        var codes = new HashSet<int>();
        foreach (var e in list)
        {
            if (e.typeOfEvent != EventType.ANIMATION) continue;
            int code = (int)MathF.Round(e.animation);
            // Brings an odd code down to the even one below it, so 321 also prepares 320.
            codes.Add(code - code % 2);
        }
        bool japan = LoadSceneHelper.Instance.KeyExists(HandOverKeys.JapStoryLevel);
        // Only 320 depends on the hand-over for its variant; 350 is requested with true in every
        // level.
        if (codes.Contains(320)) PrepareSpecial(320, japan);
        if (codes.Contains(350)) PrepareSpecial(350, true);
    }

    private void PrepareSpecial(int code, bool mechanical)
    {
        // A code already prepared keeps its template and instance. A failed one is not stored, so
        // a later call asks the factory again.
        if (specialTemplates.ContainsKey(code)) return;
        var template = SpecialTemplateFactory?.Invoke(code, mechanical);
        if (template == null)
        {
            Logger.LogWarning("Level: no special character for animation code " + code);
            return;
        }
        template.SetActive(false);
        specialTemplates[code] = template;
        // Copied during loading, so showing the character normally needs no instantiation in play.
        var instance = GameObject.Instantiate(template);
        instance.SetActive(false);
        specialInstances[code] = instance;
    }

    private void ShowSpecial(int code)
    {
        specialInstances.TryGetValue(code, out var special);
        if (special == null || special.IsDestroyed)
        {
            // The stored one was destroyed: a fresh copy plays, not stored back.
            special = specialTemplates.TryGetValue(code, out var t) && t != null ? GameObject.Instantiate(t) : null;
        }
        // With neither an instance nor a template, nothing is shown and hideGrell keeps its value.
        if (special == null) return;
        special.Transform.SetParent(GameUtilities.fixedObstacleContainer, true);
        special.SetActive(true);
        if (Engine != null) Engine.hideGrell = true;
    }

    /// <summary>Animation codes 150 to 336: the companion's reactions and the special characters.</summary>
    private bool ProcessSpecialAnimation(int code, Event e)
    {
        var bear = BearAnimator.Instance;
        // The code must already be brought down to its even value: 321 matches no case.
        switch (code)
        {
            case 150:
                if (IlmeYellAnimations.Instance is { } off) off.status = false;
                return true;
            case 152:
                if (IlmeYellAnimations.Instance is { } on) on.status = true;
                return true;
            case 320:
            case 350:
                ShowSpecial(code);
                return true;
            case 322:
                if (bear != null)
                {
                    bear.StopBear();
                    // Undoes the flag ShowSpecial set, but only while a bear is present.
                    if (Engine != null) Engine.hideGrell = false;
                }
                return true;
            case 324:
                if (bear != null)
                {
                    // Read once, so the invisible obstacle and the bite land on the same track
                    // even if the player moves on.
                    float at = GameUtilities.GetPlayerTrackPosition();
                    BearAttack(e, at, 1f);
                    bear.Bite(GameUtilities.GetTrackPosition(at, 1f));
                }
                return true;
            case 326:
                if (bear != null)
                {
                    BearAttack(e, 1.5f, 1.5f);
                    bear.Strike(true, GameUtilities.GetTrackPosition(1.5f, 1f));
                }
                return true;
            case 328:
                if (bear != null)
                {
                    BearAttack(e, 3.5f, 1.5f);
                    bear.Strike(false, GameUtilities.GetTrackPosition(3.5f, 1f));
                }
                return true;
            // The zone is used directly as a track position, without a lane table, and unlike the
            // bite and the strikes no obstacle is placed here.
            case 330: bear?.Smash(GameUtilities.GetTrackPosition(e.zone, 1f)); return true;
            case 332: bear?.Growl(); return true;
            case 334: bear?.Tired(); return true;
            case 336: bear?.Explode(); return true;
        }
        // False means the code is not one of these. A known code returns true even when there was
        // no bear or companion to react.
        return false;
    }

    /// <summary>A bear's blow is judged by an invisible obstacle at the event's time.</summary>
    private void BearAttack(Event e, float track, float size)
    {
        var copy = Take(obstacleSmallTemplate, GameUtilities.fixedObstacleContainer);
        if (copy == null) return;
        if (copy.GetComponent<DestroyElement>() is { } destroy)
        {
            // The mode and lifespan are set before Init, so the obstacle is removed by time.
            destroy.mode = ElementDestroyMode.DestroyModeTime;
            destroy.lifespan = 3f;
            destroy.Init();
        }
        if (copy.GetComponent<ObstacleScript>() is { } o)
        {
            // Only the drawing is switched off; the obstacle still takes its place on the track at
            // the event's time.
            if (o.spriteRenderer != null) o.spriteRenderer.Visible = false;
            o.tagObstacle = "bear";
            o.jumpable = false;
            o.type = ObstacleType.CIRCLE;
            o.objectTime = GetTime(e, true) / 1000f;
            o.obstacle = true;
            o.trackPosition = track;
            o.objectSize = size;
        }
    }
}
