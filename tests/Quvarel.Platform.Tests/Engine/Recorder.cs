/*
 * Turns engine callbacks into text lines such as "a.Awake", so a test can check the order of calls
 * by comparing a list of strings.
 */
using System.Collections;
using Quvarel.Platform.Engine;

namespace Quvarel.Platform.Tests.Engine;

/// <summary>Writes every lifecycle call into a shared log.</summary>
internal class Recorder : Behaviour
{
    /// <summary>
    /// Each instance starts with its own list; calls from several recorders form one sequence only
    /// after they are given the same list.
    /// </summary>
    public List<string> Log = new();
    public string Id = "";

    protected internal override void Awake() => Log.Add(Id + ".Awake");
    protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");
    protected internal override void Start() => Log.Add(Id + ".Start");
    protected internal override void Update() => Log.Add(Id + ".Update");
    protected internal override void LateUpdate() => Log.Add(Id + ".LateUpdate");
    protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");
    protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Log.Add(Id + ".Pause " + paused);
    protected internal override void OnApplicationFocus(bool focused) => Log.Add(Id + ".Focus " + focused);

    public IEnumerator Ticker(string name)
    {
        // Has no end of its own: Ticker("t") logs t0 on the first step and t1 on the second, for
        // as long as the caller advances it.
        for (var i = 0; ; i++)
        {
            Log.Add($"{name}{i}");
            yield return null;
        }
    }
}
