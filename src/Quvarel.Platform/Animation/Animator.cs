/*
 * Drives keyframe playback as a small state machine per layer that writes its blended result into
 * properties of the object tree. Bind turns the controller's states and clips into numbered slots,
 * one per distinct animated property, and every public entry that needs them binds first through
 * EnsureBound. Each Step then advances the layers in order, firing events and choosing
 * transitions, and Apply samples the active states, mixes the layers over the stored defaults and
 * writes the touched slots. Event receivers are arbitrary code that may call back into the
 * animator, so the stepping code checks the layer's Version and the controller after firing. A
 * repeated Bind with nothing changed takes the cheap path through ResetInPlace.
 */
using System.Reflection;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the objects under it: each layer runs its states and
/// transitions, the clips' tracks are sampled and blended, and animation events call methods of the components on
/// this object. An event fires once each time playback passes its time, even when a long frame skips over it.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Caps how many passes of a looping clip fire events in one step. A 0.25 s clip stepped by 2 s
    /// from time 0 touches passes 0 to 8, but only passes 0 to 3 fire; the state time still moves
    /// the full 2 s.
    /// </summary>
    private const int MaxLoopsPerStep = 4;

    /// <summary>
    /// A state's clip resolved against the current objects. The three arrays run parallel to the
    /// clip's tracks and stay empty for a state without a clip.
    /// </summary>
    private sealed class StateBinding
    {
        public AnimationClip? Clip;
        /// <summary>
        /// Indexes into _slots, with -1 for a track whose object or property could not be bound;
        /// Sample skips those.
        /// </summary>
        public int[] Slots = [];
        /// <summary>
        /// For an object track, maps each key to an index in _objects. Float curves keep an empty
        /// array here.
        /// </summary>
        public int[][] ObjectSlots = [];
        /// <summary>The object each track animates (null where it was missing).</summary>
        public Transform?[] Targets = [];
    }

    /// <summary>
    /// Playback position of one layer. State is what plays or is being entered, and From is what is
    /// being left, -1 outside a transition. Times are in seconds and are not wrapped when a clip
    /// loops.
    /// </summary>
    private sealed class LayerRuntime
    {
        public int State = -1;
        public float Time;
        /// <summary>
        /// Set when a state has just been entered, so that an event or exit time lying exactly on
        /// the starting time still counts.
        /// </summary>
        public bool Fresh;
        public int From = -1;
        public float FromTime;
        public bool FromFresh;
        /// <summary>
        /// Progress of the blend in seconds, already scaled by Speed; Elapsed / Duration is the
        /// weight of the entered state.
        /// </summary>
        public float Elapsed;
        public float Duration;
        public float Weight = 1f;
        /// <summary>
        /// Raised when the layer is sent to another state or reset in place. Code that fires events
        /// compares it with a copy taken earlier to notice that a receiver changed the layer.
        /// </summary>
        public int Version;
        public StateBinding[] States = [];
    }

    private AnimatorController? _controller;
    private AnimationClipSet? _clipSet;
    private LayerRuntime[] _layers = [];
    private Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds parameters of every type as floats: booleans and triggers as 0 or 1, integers by
    /// conversion, which is exact only up to 2^24 in magnitude.
    /// </summary>
    private float[] _params = [];
    private AnimatorParameterType[] _paramTypes = [];
    /// <summary>
    /// One entry per distinct object and property, shared by all layers and states, which is what
    /// lets two clips blend the same property.
    /// </summary>
    private List<BoundProperty> _slots = new();
    /// <summary>
    /// Parallel to _slots: the values to blend from, the running result of the layers, and the
    /// samples of the two sides of a transition.
    /// </summary>
    private float[] _defaults = [], _accum = [], _valueA = [], _valueB = [];
    /// <summary>
    /// A slot's sample is valid only where its mark equals the current stamp, so the value arrays
    /// need no clearing between frames.
    /// </summary>
    private int[] _markA = [], _markB = [], _markAny = [];
    private int _stamp;
    /// <summary>
    /// Sprites referred to by index, so that sprite tracks can pass through the same float arrays
    /// as curves. Indexes stay valid across binds because entries are only appended, until
    /// OnInstantiated replaces the list.
    /// </summary>
    private List<Sprite?> _objects = new();
    private HashSet<string> _warned = new(StringComparer.Ordinal);
    private bool _bound;
    /// <summary>
    /// Tells a re-enable from the first enable, which must not discard a state chosen before it.
    /// </summary>
    private bool _disabledOnce;
    // What the built state was made from: a pooled object enabled again keeps it rather than rebuilding.
    private AnimatorController? _boundController;
    private AnimationClipSet? _boundClipSet;
    /// <summary>
    /// True when the last full bind found every clip, object, property and sprite. An incomplete
    /// one is never reused, so the next Bind looks again for what was missing.
    /// </summary>
    private bool _bindComplete;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Clearing the flag forces a full bind even when the same controller is assigned
            // again. If there is no owner yet, Bind returns early and the flag stays false, so
            // EnsureBound binds later.
            _bound = false;
            Bind(resetStates: true);
        }
    }

    /// <summary>Clips that replace the controller's clips of the same names; states keep their times when it changes.</summary>
    public AnimationClipSet? ClipSet
    {
        get => _clipSet;
        set
        {
            _clipSet = value;
            // Before the first bind nothing needs doing, since Bind reads _clipSet itself.
            if (_bound) Bind(resetStates: false);
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }
    /// <summary>When false (the default) re-enabling restarts every layer at its default state with default parameters.</summary>
    public bool KeepStateOnDisable { get; set; }

    public int LayerCount => _layers.Length;

    /// <summary>
    /// If something has already bound the animator, for example a Play call before Awake, its
    /// states and parameters are kept.
    /// </summary>
    protected internal override void Awake() => Bind(resetStates: !_bound);

    protected internal override void OnEnable()
    {
        if (_disabledOnce && !KeepStateOnDisable) Bind(resetStates: true);
    }

    protected internal override void OnDisable() => _disabledOnce = true;

    protected internal override void Update()
    {
        var dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Step(dt);
    }

    // ---- parameters ----

    public bool HasParameter(string name) => _paramIndex.ContainsKey(name);
    public float GetFloat(string name) => Param(name, out var i) ? _params[i] : 0f;
    /// <summary>
    /// The cast truncates toward zero, so a parameter set to 2.9 through SetFloat reads as 2.
    /// </summary>
    public int GetInteger(string name) => Param(name, out var i) ? (int)_params[i] : 0;
    public bool GetBool(string name) => Param(name, out var i) && _params[i] != 0f;
    public void SetFloat(string name, float value) { if (Param(name, out var i)) _params[i] = value; }
    public void SetInteger(string name, int value) { if (Param(name, out var i)) _params[i] = value; }
    public void SetBool(string name, bool value) { if (Param(name, out var i)) _params[i] = value ? 1f : 0f; }
    /// <summary>
    /// The trigger stays set until a transition that tests it is taken or ResetTrigger is called;
    /// it does not expire at the end of the frame.
    /// </summary>
    public void SetTrigger(string name) { if (Param(name, out var i)) _params[i] = 1f; }
    public void ResetTrigger(string name) { if (Param(name, out var i)) _params[i] = 0f; }

    /// <summary>
    /// Common gate of the getters and setters. An unknown name gives false and one warning, so
    /// getters return 0 or false and setters do nothing.
    /// </summary>
    private bool Param(string name, out int index)
    {
        EnsureBound();
        if (_paramIndex.TryGetValue(name, out index)) return true;
        WarnOnce("param:" + name, $"{this}: the animator has no parameter '{name}'");
        return false;
    }

    // ---- layers and states ----

    public int GetLayerIndex(string name)
    {
        if (_controller == null) return -1;
        for (var i = 0; i < _controller.Layers.Length; i++)
            if (_controller.Layers[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// The unsigned comparison rejects negative indexes together with those past the end, since -1
    /// becomes the largest uint.
    /// </summary>
    public float GetLayerWeight(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer].Weight : 0f;

    /// <summary>
    /// Clamps to 0..1. The value is stored for layer 0 as well, but Apply mixes that layer at full
    /// weight regardless.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        if ((uint)layer < (uint)_layers.Length) _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// Plays a state. Without a normalized time a state that is already playing carries on; with one it jumps there.
    /// Layer -1 means the first layer that has the state.
    /// </summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NaN)
    {
        if (!FindState(state, ref layer, out var index)) return;
        var l = _layers[layer];
        // Outside a transition, asking for the playing state again changes nothing, so calling
        // Play every frame is harmless. While a transition runs, the call ends it and starts the
        // state from 0.
        if (float.IsNaN(normalizedTime) && l.State == index && l.From < 0) return;
        l.State = index;
        // Turns normalized time into seconds: 0.5 in a 2 s clip starts at 1 s.
        l.Time = (float.IsNaN(normalizedTime) ? 0f : normalizedTime) * LengthOf(l, index);
        l.Fresh = true;
        l.From = -1;
        l.Version++;
    }

    /// <summary>Blends from the current state into another over seconds.</summary>
    public void CrossFade(string state, float durationSeconds, int layer = -1, float normalizedTime = float.NaN)
    {
        if (!FindState(state, ref layer, out var index)) return;
        var l = _layers[layer];
        // Unlike Play, this restarts a state that is already playing and blends it with itself. A
        // duration of zero or less cuts over at once.
        StartTransition(l, index, durationSeconds, float.IsNaN(normalizedTime) ? 0f : normalizedTime);
    }

    /// <summary>The state a layer is in (the one being left, during a transition).</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length) return default;
        var l = _layers[layer];
        return l.From >= 0 ? Info(l, l.From, l.FromTime) : Info(l, l.State, l.Time);
    }

    /// <summary>The state being entered during a transition (default outside one).</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        EnsureBound();
        if ((uint)layer >= (uint)_layers.Length) return default;
        var l = _layers[layer];
        return l.From >= 0 ? Info(l, l.State, l.Time) : default;
    }

    public bool IsInTransition(int layer = 0) => (uint)layer < (uint)_layers.Length && _layers[layer].From >= 0;

    private AnimatorStateInfo Info(LayerRuntime l, int state, float time)
    {
        if (state < 0 || _controller == null) return default;
        var layerIndex = Array.IndexOf(_layers, l);
        var s = _controller.Layers[layerIndex].States[state];
        // Normalized time keeps counting through loops: a 2 s looping clip at 5 s reports 2.5.
        // LengthOf is never zero, so the division stays finite.
        var len = LengthOf(l, state);
        var clip = l.States[state].Clip;
        return new AnimatorStateInfo(s.Name, time / len, clip?.Length ?? 0f, SpeedOf(s), clip?.Loop ?? false);
    }

    /// <summary>
    /// Resolves a state name to an index and, when layer comes in negative, sets it to the first
    /// layer that has the state. A layer past the end leaves index at -1 and ends in the same
    /// warning as an unknown name.
    /// </summary>
    private bool FindState(string state, ref int layer, out int index)
    {
        index = -1;
        EnsureBound();
        if (_controller == null)
        {
            WarnOnce("nocontroller", $"{this}: no controller to play '{state}'");
            return false;
        }
        if (layer >= 0)
        {
            if (layer < _layers.Length) index = _controller.Layers[layer].IndexOf(state);
        }
        else
        {
            for (var i = 0; i < _layers.Length && index < 0; i++)
            {
                index = _controller.Layers[i].IndexOf(state);
                if (index >= 0) layer = i;
            }
        }
        if (index >= 0) return true;
        WarnOnce("state:" + state, $"{this}: no state '{state}'");
        return false;
    }

    // ---- the frame ----

    /// <summary>Advances every layer by seconds, fires the events passed and writes the animated properties.</summary>
    public void Step(float deltaTime)
    {
        EnsureBound();
        if (_controller == null || Owner == null || Owner.IsDestroyed) return;
        // A negative result plays every layer backward.
        var dt = deltaTime * Speed;
        // The length is read again on each pass because an event receiver may replace _layers;
        // clearing the controller empties it, which ends the loop before AdvanceLayer needs the
        // controller.
        for (var li = 0; li < _layers.Length; li++) AdvanceLayer(li, dt);
        // Receivers may have destroyed the owner during the loop, so this is tested again before
        // anything is written.
        if (Owner == null || Owner.IsDestroyed || !_bound) return;
        Apply();
    }

    /// <summary>
    /// Moves one layer in a fixed order: the state being left, then the current state, then either
    /// the blend's progress or the search for a new transition. A layer without states does
    /// nothing.
    /// </summary>
    private void AdvanceLayer(int li, float dt)
    {
        var l = _layers[li];
        var def = _controller!.Layers[li];
        if (l.State < 0) return;
        var version = l.Version;

        if (l.From >= 0)
        {
            // The state being left keeps running and firing events, so its motion does not freeze
            // during the blend.
            var fromTime = l.FromTime;
            l.FromTime += dt * SpeedOf(def.States[l.From]);
            FireEvents(l.States[l.From].Clip, fromTime, l.FromTime, l.FromFresh, l, version);
            l.FromFresh = false;
            if (l.Version != version) return;
        }

        var state = def.States[l.State];
        var len = LengthOf(l, l.State);
        var prev = l.Time;
        var wasFresh = l.Fresh;
        l.Time += dt * SpeedOf(state);
        FireEvents(l.States[l.State].Clip, prev, l.Time, wasFresh, l, version);
        l.Fresh = false;
        // A receiver moved the layer, so prev, len and state describe the old state; going on
        // would judge exit times with mixed values and could override the receiver's choice.
        if (l.Version != version) return;

        if (l.From >= 0)
        {
            // The absolute value lets a blend finish during reverse playback too.
            l.Elapsed += MathF.Abs(dt);
            if (l.Elapsed >= l.Duration) l.From = -1;
            return; // no new transition until this one is done
        }

        var loop = l.States[l.State].Clip?.Loop ?? false;
        // For a state just entered, the previous time is pushed slightly below the start, so an
        // exit time equal to it counts as crossed. Starting at 0 with exit time 0 compares from
        // -0.000001.
        var prevNorm = prev / len - (wasFresh ? 1e-6f : 0f);
        var norm = l.Time / len;
        // Any-state transitions are tested before the state's own, and within each list the first
        // match wins.
        var chosen = Choose(def.AnyStateTransitions, l, prevNorm, norm, loop, true) ?? Choose(state.Transitions, l, prevNorm, norm, loop, false);
        if (chosen == null) return;
        var target = def.IndexOf(chosen.Destination);
        if (target < 0)
        {
            WarnOnce("dest:" + chosen.Destination, $"{this}: transition to unknown state '{chosen.Destination}'");
            return;
        }
        // Done only once the destination is known to exist, so a transition that cannot be taken
        // leaves its triggers set.
        ConsumeTriggers(chosen);
        StartTransition(l, target, chosen.Duration, chosen.Offset);
    }

    private AnimatorTransition? Choose(IReadOnlyList<AnimatorTransition> list, LayerRuntime l, float prevNorm, float norm, bool loop, bool fromAny)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            // Without this test, an any-state transition whose condition stays true would restart
            // its own destination on every step.
            if (fromAny && !t.CanTransitionToSelf && _controller!.Layers[Array.IndexOf(_layers, l)].IndexOf(t.Destination) == l.State) continue;
            // Exit time and conditions must hold in the same step. In a loop with an exit time
            // below 1, a condition that turns true after the crossing waits for the next pass.
            if (t.HasExitTime && !ExitTimeReached(t.ExitTime, prevNorm, norm, loop)) continue;
            if (!t.HasExitTime && t.Conditions.Count == 0) continue; // would fire every frame
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    private static bool ExitTimeReached(float exit, float prevNorm, float norm, bool loop)
    {
        // Counts the exit points passed. With exit 0.75, going from 1.7 to 1.8 gives floor(1.05) =
        // 1 against floor(0.95) = 0, so it is reached; from 1.8 to 1.9 both are 1, so it is not.
        if (loop && exit < 1f)
            return MathF.Floor(norm - exit) > MathF.Floor(prevNorm - exit); // once per loop
        // A clip that does not loop stays eligible for as long as it is past the exit time, so its
        // conditions may come true later. A looping clip with exit 1 or more qualifies only in the
        // step that crosses it, for example 2.9 to 3.1 with exit 3.
        return norm >= exit && (prevNorm < exit || !loop);
    }

    /// <summary>
    /// All conditions must hold; an empty list passes, which is how a transition with only an exit
    /// time fires.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        // Indexed: a foreach over the interface would allocate an enumerator on every test.
        var conditions = t.Conditions;
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            if (!_paramIndex.TryGetValue(c.Parameter, out var i))
            {
                WarnOnce("cond:" + c.Parameter, $"{this}: a transition tests unknown parameter '{c.Parameter}'");
                return false;
            }
            var v = _params[i];
            // Triggers are tested with If like booleans, because both are stored as 0 or 1. Equals
            // and NotEqual compare floats exactly.
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears only parameters of trigger type; booleans tested by the same transition keep their
    /// value. Parameters are shared by the layers, so a trigger used by one layer is already gone
    /// for the layers advanced after it.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var k = 0; k < conditions.Count; k++)
            if (conditions[k] is var c && _paramIndex.TryGetValue(c.Parameter, out var i) && _paramTypes[i] == AnimatorParameterType.Trigger) _params[i] = 0f;
    }

    private void StartTransition(LayerRuntime l, int target, float duration, float offset)
    {
        // When a blend is already running, the state being entered becomes the one being left and
        // the older one drops out: A to B interrupted by C continues as B to C.
        if (duration > 0f && l.State >= 0)
        {
            l.From = l.State;
            l.FromTime = l.Time;
            l.FromFresh = false;
            l.Elapsed = 0f;
            l.Duration = duration;
        }
        else l.From = -1;
        l.State = target;
        // The offset is normalized: 0.25 into a 2 s clip starts at 0.5 s.
        l.Time = offset * LengthOf(l, target);
        l.Fresh = true;
        l.Version++;
    }

    /// <summary>
    /// The parameter multiplies the state's own speed, so 0 freezes the state and a negative value
    /// reverses it. An unknown parameter leaves the state's speed as it is.
    /// </summary>
    private float SpeedOf(AnimatorState s)
    {
        var speed = s.Speed;
        if (s.SpeedParameter != null && _paramIndex.TryGetValue(s.SpeedParameter, out var i)) speed *= _params[i];
        return speed;
    }

    private static float LengthOf(LayerRuntime l, int state)
    {
        var clip = (uint)state < (uint)l.States.Length ? l.States[state].Clip : null;
        // An empty state, or a pose with no duration, counts as one second (or one frame) so times stay finite.
        return clip == null ? 1f : MathF.Max(clip.Length, 1f / 60f);
    }

    // ---- events ----

    /// <summary>Fires the events of the clip that playback passed going from one state time to another.</summary>
    private void FireEvents(AnimationClip? clip, float from, float to, bool includeStart, LayerRuntime l, int version)
    {
        // No movement means no events, except on a fresh state, where those at the starting time
        // are still due.
        if (clip == null || clip.Events.Length == 0 || (from == to && !includeStart)) return;
        var forward = to >= from;
        var len = clip.Length;
        // A clip that does not loop is one range; its time may run past the end, where there are
        // no further events to meet.
        if (!clip.Loop || len <= 0f)
        {
            FireRange(clip, MathF.Min(from, to), MathF.Max(from, to), forward, includeStart, l, version);
            return;
        }
        // Splits the movement into passes of the clip. For a 1 s clip going from 0.8 to 2.3, the
        // passes 0, 1 and 2 cover (0.8, 1], [0, 1] and [0, 0.3] in clip time.
        var first = MathF.Floor(from / len);
        var last = MathF.Floor(to / len);
        var step = forward ? 1f : -1f;
        var passes = 0;
        for (var p = first; forward ? p <= last : p >= last; p += step)
        {
            if (++passes > MaxLoopsPerStep) return;
            float a, b;
            if (forward)
            {
                a = p == first ? from - p * len : 0f;
                b = p == last ? to - p * len : len;
            }
            else
            {
                b = p == first ? from - p * len : len;
                a = p == last ? to - p * len : 0f;
            }
            // Each pass after the first starts at its edge and counts it; the first does when the state is fresh.
            if (!FireRange(clip, a, b, forward, p != first || includeStart, l, version)) return;
        }
    }

    /// <summary>
    /// Forward fires events in (a, b], backward in [a, b), in the order playback meets them; the starting edge counts
    /// too when asked. False when an event changed what the layer plays.
    /// </summary>
    private bool FireRange(AnimationClip clip, float a, float b, bool forward, bool includeEdge, LayerRuntime l, int version)
    {
        var events = clip.Events;
        if (forward)
        {
            // Array order is playback order only if the clip's events are sorted by time; the
            // backward branch walks the same array from its end.
            for (var i = 0; i < events.Length; i++)
            {
                var t = events[i].Time;
                if ((t > a || (includeEdge && t == a)) && t <= b)
                {
                    Fire(events[i]);
                    // The controller is tested as well because clearing it empties _layers without
                    // raising this layer's Version.
                    if (l.Version != version || _controller == null) return false;
                }
            }
        }
        else
        {
            for (var i = events.Length - 1; i >= 0; i--)
            {
                var t = events[i].Time;
                if (t >= a && (t < b || (includeEdge && t == b)))
                {
                    Fire(events[i]);
                    if (l.Version != version || _controller == null) return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Shared by all animators, hence the lock in Receiver. Kind says which argument Fire passes: 0
    /// none, 1 string, 2 float, 3 int, 4 the event itself. Failed searches are cached too, as a
    /// null method.
    /// </summary>
    private static readonly Dictionary<(Type, string), (MethodInfo? Method, int Kind)> MethodCache = new();

    /// <summary>
    /// Calls the named method on each behaviour of the owner that has one, not only the first.
    /// </summary>
    private void Fire(AnimationEvent e)
    {
        var go = Owner;
        if (go == null || go.IsDestroyed) return;
        var received = false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Animators are skipped, so an event that happens to be named Rebind cannot call back
            // into an animator.
            if (comps[i] is not Behaviour b || b.Removed || b is Animator) continue;
            var (method, kind) = Receiver(b.GetType(), e.FunctionName);
            if (method == null) continue;
            received = true;
            object?[]? args = kind switch
            {
                1 => [e.StringParameter],
                2 => [e.FloatParameter],
                3 => [e.IntParameter],
                4 => [e],
                _ => null,
            };
            // Reflection wraps what the receiver throws, so the inner exception is logged.
            // Catching it here lets the remaining receivers and the rest of the step run.
            try { method.Invoke(b, args); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex, b); }
            catch (Exception ex) { Debug.LogException(ex, b); }
        }
        if (!received) WarnOnce("event:" + e.ClipName + ":" + e.FunctionName, $"{this}: animation event '{e.FunctionName}' of clip '{e.ClipName}' has no receiver");
    }

    private static (MethodInfo?, int) Receiver(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            (MethodInfo?, int) found = (null, 0);
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Reflection returns inherited public and protected methods here, but not private ones
            // declared in a base class.
            foreach (var m in type.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                var kind = ps.Length switch
                {
                    0 => 0,
                    1 when ps[0].ParameterType == typeof(string) => 1,
                    1 when ps[0].ParameterType == typeof(float) => 2,
                    1 when ps[0].ParameterType == typeof(int) => 3,
                    1 when ps[0].ParameterType == typeof(AnimationEvent) => 4,
                    _ => -1,
                };
                // Overloads with other signatures are passed over rather than treated as a
                // failure.
                if (kind < 0) continue;
                found = (m, kind);
                if (kind > 0) break; // a method taking the event's data wins over a parameterless one
            }
            MethodCache[(type, name)] = found;
            return found;
        }
    }

    // ---- sampling ----

    private void Apply()
    {
        var n = _slots.Count;
        if (n == 0) return;
        // Each layer uses stamp + 1 and + 2 for its two sides and then moves on by 3. With a stamp
        // of 3, the first layer marks 4 and 5 and the second 7 and 8, so old marks do not match.
        // Wrapping on overflow is intended.
        unchecked { _stamp += 3; }
        var any = _stamp;
        // Starting from the defaults rather than the live values stops partly weighted layers from
        // piling up on last frame's result.
        for (var s = 0; s < n; s++) _accum[s] = _defaults[s];

        for (var li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            if (l.State < 0) continue;
            var weight = li == 0 ? 1f : l.Weight;
            var markA = _stamp + 1;
            var markB = _stamp + 2;
            if (l.From >= 0)
            {
                Sample(l.States[l.From], l.FromTime, _valueA, _markA, markA);
                Sample(l.States[l.State], l.Time, _valueB, _markB, markB);
                // Clamped because a step can overshoot the duration.
                var w = l.Duration > 0 ? Math.Clamp(l.Elapsed / l.Duration, 0f, 1f) : 1f;
                for (var s = 0; s < n; s++)
                {
                    var inA = _markA[s] == markA;
                    var inB = _markB[s] == markB;
                    if (!inA && !inB) continue;
                    // A side that does not animate the property stands in with the result so far.
                    // With a default of 1, A giving 3 and B having no track, w = 0.25 yields 3 +
                    // (1 - 3) * 0.25 = 2.5.
                    var a = inA ? _valueA[s] : _accum[s];
                    var b = inB ? _valueB[s] : _accum[s];
                    // Discrete values, such as sprite indexes, have no meaningful in-between, so
                    // they switch halfway through the blend.
                    var v = _slots[s].IsDiscrete ? (w >= 0.5f ? b : a) : a + (b - a) * w;
                    Blend(s, v, weight, any);
                }
            }
            else
            {
                Sample(l.States[l.State], l.Time, _valueA, _markA, markA);
                for (var s = 0; s < n; s++)
                    if (_markA[s] == markA) Blend(s, _valueA[s], weight, any);
            }
            unchecked { _stamp += 3; }
        }

        for (var s = 0; s < n; s++)
        {
            // A property no active state animates is not written, so it keeps its last value and
            // other code may set it.
            if (_markAny[s] != any) continue;
            // A failing setter is reported once per slot and does not keep the other properties
            // from being written.
            try { _slots[s].Set(_accum[s]); }
            catch (Exception e) { WarnOnce("set:" + s, $"{this}: writing an animated property failed: {e.Message}"); }
        }
    }

    /// <summary>
    /// Layers replace rather than add: a result of 10 with a value of 20 at weight 0.25 becomes
    /// 12.5. The slot is marked as touched even at weight 0.
    /// </summary>
    private void Blend(int s, float v, float weight, int any)
    {
        if (_slots[s].IsDiscrete) { if (weight >= 0.5f) _accum[s] = v; }
        else _accum[s] += (v - _accum[s]) * weight;
        _markAny[s] = any;
    }

    private static void Sample(StateBinding state, float time, float[] values, int[] marks, int mark)
    {
        var clip = state.Clip;
        if (clip == null) return;
        var len = clip.Length;
        float t;
        if (len <= 0f) t = 0f;
        else if (clip.Loop)
        {
            t = time % len;
            // The remainder keeps the sign of the time, so reverse playback needs shifting: -0.25
            // in a 1 s clip becomes 0.75.
            if (t < 0) t += len;
            // The end of a pass shows the last frame rather than jumping to the first.
            if (t == 0f && time > 0f) t = len;
        }
        else t = Math.Clamp(time, 0f, len);

        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Length; i++)
        {
            var slot = state.Slots[i];
            if (slot < 0) continue;
            var track = tracks[i];
            if (track.Curve != null) values[slot] = track.Curve.Evaluate(t);
            else
            {
                var k = track.ObjectIndexAt(t);
                if (k < 0) continue;
                // Stores the sprite's index in _objects, not the key's index, so the same sprite
                // in two clips has the same value.
                values[slot] = state.ObjectSlots[i][k];
            }
            marks[slot] = mark;
        }
    }

    // ---- binding ----

    private void EnsureBound()
    {
        if (!_bound) Bind(resetStates: true);
    }

    /// <summary>Binds again to the objects under the animator (after adding or renaming the animated objects).</summary>
    public void Rebind() => Bind(resetStates: false);

    /// <summary>
    /// Builds the slots and layer states from the controller. With resetStates false, parameters
    /// carry over by name and layers by position. Without an owner it does nothing and leaves the
    /// animator unbound.
    /// </summary>
    private void Bind(bool resetStates)
    {
        if (Owner == null) return;
        var controller = _controller;
        if (controller == null)
        {
            _layers = [];
            _slots.Clear();
            // Having no controller counts as bound, so EnsureBound does not repeat this on every
            // call.
            _bound = true;
            _boundController = null;
            _bindComplete = false;
            return;
        }

        // The full bind below allocates new arrays and looks up every path, so it is skipped when
        // the inputs are the same objects and the scene still matches.
        if (_bound && _bindComplete && ReferenceEquals(controller, _boundController) && ReferenceEquals(_clipSet, _boundClipSet)
            && BindingStillValid())
        {
            ResetInPlace(controller, resetStates);
            return;
        }

        _complete = true;
        var oldLayers = _layers;
        var oldParams = _params;
        var oldIndex = _paramIndex;
        _paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        _params = new float[controller.Parameters.Length];
        _paramTypes = new AnimatorParameterType[controller.Parameters.Length];
        for (var i = 0; i < controller.Parameters.Length; i++)
        {
            var p = controller.Parameters[i];
            _paramIndex[p.Name] = i;
            _paramTypes[i] = p.Type;
            // Looked up by name, so a value survives even if the parameter moved to another
            // position.
            _params[i] = !resetStates && oldIndex.TryGetValue(p.Name, out var o) && o < oldParams.Length ? oldParams[o]
                : p.Type == AnimatorParameterType.Trigger ? 0f : p.DefaultValue;
        }

        // Properties written before keep their original values as defaults.
        var oldSlots = _slots;
        var oldDefaults = _defaults;
        _slots = new List<BoundProperty>();
        // Maps an object and property to its slot during this bind, so tracks of different clips
        // that animate the same thing share one.
        var keys = new Dictionary<(object, string), int>();
        var defaults = new List<float>();
        _layers = new LayerRuntime[controller.Layers.Length];
        for (var li = 0; li < controller.Layers.Length; li++)
        {
            var def = controller.Layers[li];
            var l = new LayerRuntime { Weight = li == 0 ? 1f : Math.Clamp(def.Weight, 0f, 1f), States = new StateBinding[def.States.Count] };
            for (var si = 0; si < def.States.Count; si++)
            {
                var st = def.States[si];
                // The replacement set is asked first, and the controller's own clip is used when
                // it has none.
                var clip = st.Clip == null ? null : _clipSet?.Resolve(st.Clip, controller) ?? controller.Clips.GetValueOrDefault(st.Clip);
                if (st.Clip != null && clip == null) _complete = false;
                if (st.Clip != null && clip == null) WarnOnce("clip:" + st.Clip, $"{this}: state '{st.Name}' plays missing clip '{st.Clip}'");
                l.States[si] = BindClip(clip, keys, defaults);
            }
            // Progress is kept only if the old state index still exists. Fresh stays false then,
            // so events at the current time do not fire a second time.
            if (!resetStates && li < oldLayers.Length && oldLayers[li].State >= 0 && oldLayers[li].State < def.States.Count)
            {
                var o = oldLayers[li];
                l.State = o.State;
                l.Time = o.Time;
                l.From = o.From < def.States.Count ? o.From : -1;
                l.FromTime = o.FromTime;
                l.Elapsed = o.Elapsed;
                l.Duration = o.Duration;
                l.Weight = o.Weight;
            }
            else
            {
                // Uses the named default state, otherwise the first state, or -1 for a layer with
                // none.
                l.State = def.DefaultState != null ? def.IndexOf(def.DefaultState) : def.States.Count > 0 ? 0 : -1;
                if (l.State < 0 && def.States.Count > 0)
                {
                    WarnOnce("default:" + def.Name, $"{this}: layer '{def.Name}' has no state '{def.DefaultState}'");
                    l.State = 0;
                }
                l.Fresh = true;
            }
            _layers[li] = l;
        }

        var n = _slots.Count;
        _defaults = defaults.ToArray();
        for (var s = 0; s < n; s++)
        {
            // BindClip read the current value, which by now may be an animated one, so the earlier
            // default is restored. The match works because _bindingCache hands back the same
            // BoundProperty as before.
            var old = oldSlots.IndexOf(_slots[s]);
            if (old >= 0 && old < oldDefaults.Length) _defaults[s] = oldDefaults[old];
        }
        _accum = new float[n];
        _valueA = new float[n];
        _valueB = new float[n];
        _markA = new int[n];
        _markB = new int[n];
        _markAny = new int[n];
        _bound = true;
        _boundController = controller;
        _boundClipSet = _clipSet;
        _bindComplete = _complete;
    }

    /// <summary>
    /// What a full bind would give when nothing it binds to has changed: the same slots and defaults, the parameters
    /// and layers reset (or kept) as it would.
    /// </summary>
    private void ResetInPlace(AnimatorController controller, bool resetStates)
    {
        if (resetStates)
            for (var i = 0; i < controller.Parameters.Length; i++)
            {
                var p = controller.Parameters[i];
                _params[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.DefaultValue;
            }
        for (var li = 0; li < _layers.Length; li++)
        {
            var def = controller.Layers[li];
            var l = _layers[li];
            var keep = !resetStates && l.State >= 0 && l.State < def.States.Count;
            // A step still running over the old state stops at this version.
            l.Version++;
            // A kept state has already met the events at its present time, so it must not count as
            // newly entered.
            l.Fresh = false;
            l.FromFresh = false;
            if (keep)
            {
                if (l.From >= def.States.Count) l.From = -1;
                continue;
            }
            l.Weight = li == 0 ? 1f : Math.Clamp(def.Weight, 0f, 1f);
            l.Time = 0f;
            l.From = -1;
            l.FromTime = 0f;
            l.Elapsed = 0f;
            l.Duration = 0f;
            l.State = def.DefaultState != null ? def.IndexOf(def.DefaultState) : def.States.Count > 0 ? 0 : -1;
            if (l.State < 0 && def.States.Count > 0) l.State = 0;
            l.Fresh = true;
        }
    }

    /// <summary>Every animated object is still under this animator with its name, and every shown sprite the same.</summary>
    private bool BindingStillValid()
    {
        var controller = _controller!;
        if (_layers.Length != controller.Layers.Length) return false;
        for (var li = 0; li < _layers.Length; li++)
            for (var si = 0; si < _layers[li].States.Length; si++)
            {
                var sb = _layers[li].States[si];
                var def = controller.Layers[li];
                if (def.States.Count != _layers[li].States.Length) return false;
                var name0 = def.States[si].Clip;
                // Resolved again the same way as in Bind, since the set or the controller may now
                // give another clip under the same name.
                var resolved = name0 == null ? null : _clipSet?.Resolve(name0, controller) ?? controller.Clips.GetValueOrDefault(name0);
                if (!ReferenceEquals(resolved, sb.Clip)) return false;
                var clip = sb.Clip;
                if (clip == null) continue;
                for (var i = 0; i < sb.Targets.Length; i++)
                {
                    var t = sb.Targets[i];
                    // A pooled object may have lost or moved children while disabled; writing
                    // through the old slots would then animate the wrong object.
                    if (t == null || t.GameObject.IsDestroyed || !t.IsChildOf(Transform)) return false;
                    var path = clip.Tracks[i].Binding.Path;
                    if (path.Length == 0) { if (!ReferenceEquals(t, Transform)) return false; continue; }
                    if (!LastPartIs(path, t.Name)) return false;
                    var objs = clip.Tracks[i].Objects;
                    if (objs == null) continue;
                    var refs = sb.ObjectSlots[i];
                    for (var k = 0; k < objs.Length; k++)
                    {
                        var name = objs[k].Name;
                        // A sprite loaded again under the same name is a different object, which
                        // makes the stored index stale.
                        var sprite = string.IsNullOrEmpty(name) ? null : SpriteLibrary.Find(name);
                        if (!ReferenceEquals(sprite, _objects[refs[k]])) return false;
                    }
                }
            }
        return true;
    }

    /// <summary>
    /// Compares an object's name with the last part of a path, ignoring trailing slashes and a copy
    /// suffix. For "Body/Arm/" the part is "Arm", which matches both "Arm" and "Arm(Clone)"; the 7
    /// is the length of the suffix.
    /// </summary>
    private static bool LastPartIs(string path, string name)
    {
        var end = path.Length;
        while (end > 0 && path[end - 1] == '/') end--;
        var start = path.LastIndexOf('/', Math.Max(end - 1, 0)) + 1;
        var part = path.AsSpan(start, end - start);
        var n = name.AsSpan();
        return n.SequenceEqual(part) || (n.EndsWith("(Clone)") && n[..^7].SequenceEqual(part));
    }

    /// <summary>
    /// Survives full binds, unlike the slot list, so a property keeps its identity and Bind can
    /// find its original default.
    /// </summary>
    private Dictionary<(object, string), BoundProperty> _bindingCache = new();
    /// <summary>
    /// Working flag of the running bind: Bind sets it, anything missing clears it, and the result
    /// goes to _bindComplete.
    /// </summary>
    private bool _complete;

    /// <summary>
    /// Resolves each track to a slot, adding new slots and their defaults as it meets them. A
    /// missing object or property costs only its own track; the others still play.
    /// </summary>
    private StateBinding BindClip(AnimationClip? clip, Dictionary<(object, string), int> keys, List<float> defaults)
    {
        var sb = new StateBinding { Clip = clip };
        if (clip == null) return sb;
        sb.Slots = new int[clip.Tracks.Length];
        sb.ObjectSlots = new int[clip.Tracks.Length][];
        sb.Targets = new Transform?[clip.Tracks.Length];
        for (var i = 0; i < clip.Tracks.Length; i++)
        {
            var track = clip.Tracks[i];
            // Set before the lookups, so each early continue leaves the track marked as unbound.
            sb.Slots[i] = -1;
            sb.ObjectSlots[i] = [];
            var b = track.Binding;
            var target = b.Path.Length == 0 ? Transform : FindPath(b.Path);
            if (target == null)
            {
                _complete = false;
                WarnOnce("path:" + b.Path, $"{this}: clip '{clip.Name}' animates missing object '{b.Path}'");
                continue;
            }
            var key = ((object)target.GameObject, b.Component + ":" + b.Property);
            if (!keys.TryGetValue(key, out var slot))
            {
                if (!_bindingCache.TryGetValue(key, out var bound))
                {
                    bound = PropertyBinding.Bind(target.GameObject, b, _objects, out var error)!;
 
                    if (bound == null)
                    {
                        _complete = false;
                        WarnOnce("bind:" + b, $"{this}: clip '{clip.Name}' cannot animate {b}: {error}");
                        continue;
                    }
                    _bindingCache[key] = bound;
                }
                slot = _slots.Count;
                _slots.Add(bound);
                // Added in step with _slots, so both lists share their indexes.
                defaults.Add(bound.Get());
                keys[key] = slot;
            }
            sb.Slots[i] = slot;
            sb.Targets[i] = target;
            if (track.Objects != null)
            {
                var refs = new int[track.Objects.Length];
                for (var k = 0; k < refs.Length; k++)
                {
                    var name = track.Objects[k].Name;
                    var sprite = string.IsNullOrEmpty(name) ? null : SpriteLibrary.Find(name);
                    if (sprite == null && !string.IsNullOrEmpty(name)) _complete = false;
                    if (sprite == null && !string.IsNullOrEmpty(name)) WarnOnce("sprite:" + name, $"{this}: clip '{clip.Name}' shows unknown sprite '{name}'");
                    // A null sprite gets an entry too, so a key with no name, or an unknown one,
                    // shows no sprite instead of holding the previous one.
                    var idx = _objects.IndexOf(sprite);
                    if (idx < 0) { _objects.Add(sprite); idx = _objects.Count - 1; }
                    refs[k] = idx;
                }
                sb.ObjectSlots[i] = refs;
            }
        }
        return sb;
    }

    /// <summary>A descendant by path; a copy's objects may carry the "(Clone)" suffix the engine gives copies.</summary>
    private Transform? FindPath(string path)
    {
        var t = Transform.Find(path);
        if (t != null) return t;
        t = Transform;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Tries the exact name before the suffixed one at each level, so "Body/Arm" also finds
            // "Body(Clone)/Arm".
            t = t.Find(part) ?? t.Find(part + "(Clone)");
            if (t == null) return null;
        }
        return t;
    }

    /// <summary>
    /// Keys carry a prefix for the kind of problem, so a state and a parameter of the same name
    /// each get their own warning.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Debug.LogWarning(message);
    }

    protected internal override void OnInstantiated(Component source)
    {
        // The copy animates its own objects: bind afresh.
        _layers = [];
        // New collections are assigned rather than the old ones cleared, so any the copy shares
        // with its source are not emptied under it.
        _slots = new List<BoundProperty>();
        _objects = new List<Sprite?>();
        _warned = new HashSet<string>(StringComparer.Ordinal);
        _paramIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        _params = [];
        _defaults = _accum = _valueA = _valueB = [];
        _markA = _markB = _markAny = [];
        _bindingCache = new Dictionary<(object, string), BoundProperty>();
        // The controller and clip set are kept, and the next call that needs the bindings builds
        // them for the copy's own objects.
        _bound = false;
        _boundController = null;
        _boundClipSet = null;
        _bindComplete = false;
        _disabledOnce = false;
    }
}
