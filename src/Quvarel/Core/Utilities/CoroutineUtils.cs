using System.Collections;
using Quvarel.Core.Services;
using Quvarel.Platform.Engine;

namespace Quvarel.Core.Utilities;

/// <summary>
/// Small building blocks for frame tasks: scaled and unscaled waits, delayed calls, a call wrapped as a task, and
/// chains of tasks. Each returns a task not yet started; the caller starts it on a component of its choice.
/// </summary>
public static class CoroutineUtils
{
    /// <summary>One step of a chain: the task to start and whether the chain waits for it to end.</summary>
    public readonly record struct CoroutineParam(IEnumerator action, bool wait);

    /// <summary>
    /// Runs the steps in order. Each step runs on the global singleton, not on the chain's owner, so a started
    /// step finishes even if the chain's owner goes away; steps not yet started then never start.
    /// </summary>
    public static IEnumerator Chain(params CoroutineParam[] actions)
    {
        foreach (var step in actions ?? [])
        {
            if (step.action == null)
            {
                Logger.LogWarning("Chain: a step without a task was skipped");
                continue;
            }
            var task = Host().StartCoroutine(step.action);
            if (!step.wait) continue;
            // Checked at the end of each frame, so the next step starts in the frame in which this one ended.
            while (task.IsRunning) yield return new WaitForEndOfFrame();
        }
        yield return null;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game or real time.</summary>
    public static IEnumerator DelaySeconds(Action action, float delay, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (unscaled)
        {
            var elapsed = 0f;
            while (elapsed < delay)
            {
                yield return null;
                elapsed += Time.UnscaledDeltaTime;
            }
        }
        else
        {
            yield return new Platform.Engine.WaitForSeconds(delay);
        }
        action();
    }

    /// <summary>Ends after <paramref name="time"/> seconds of game or real time.</summary>
    public static IEnumerator WaitForSeconds(float time, bool unscaled)
    {
        if (unscaled)
        {
            var elapsed = 0f;
            while (elapsed < time)
            {
                yield return null;
                elapsed += Time.UnscaledDeltaTime;
            }
        }
        else
        {
            yield return new Platform.Engine.WaitForSeconds(time);
        }
    }

    /// <summary>Calls <paramref name="action"/> at once and ends one frame later (a plain call as a chain step).</summary>
    public static IEnumerator Do(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        action();
        yield return null;
    }

    private static Behaviour Host()
    {
        var global = GlobalScript.Instance;
        if (global != null && global.IsActiveAndEnabled) return global;
        return FallbackHost.Get();
    }

    /// <summary>Screens started on their own (developer runs, tests) have no global singleton: a kept stand-in hosts the steps.</summary>
    private sealed class FallbackHost : Behaviour
    {
        private static FallbackHost? _host;

        public static FallbackHost Get()
        {
            if (_host != null && _host.IsActiveAndEnabled) return _host;
            Logger.LogWarning("Chain: no global object; steps run on a kept stand-in");
            var go = new GameObject("ChainHost");
            GameObject.DontDestroyOnLoad(go);
            _host = go.AddComponent<FallbackHost>();
            return _host;
        }
    }
}
