/*
 * Setup fills the engine with objects that move on each update and coroutines that alternate
 * between two kinds of wait, then runs it for a while before Frame measures single fixed steps.
 * The engine is driven through static calls, so it is reset both before the objects are made and
 * after the run.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quvarel.Platform.Engine;

namespace Quvarel.Bench.Engine;

/// <summary>One engine frame with 10,000 updating objects and 1,000 running frame tasks. Goal: under 1 ms, no allocation.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private sealed class Mover : Behaviour
    {
        private float _phase;
        protected internal override void Update()
        {
            _phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(_phase, 0, 0);
        }
    }

    private sealed class TaskHost : Behaviour
    {
        public IEnumerator Loop()
        {
            // Made once per coroutine and yielded again on each pass, so the loop creates no new
            // wait object while frames are measured.
            var wait = new WaitForSeconds(0.05f);
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        Debug.EchoToConsole = false;
        for (var i = 0; i < 10_000; i++) new GameObject("o" + i).AddComponent<Mover>();
        var host = new GameObject("tasks").AddComponent<TaskHost>();
        for (var i = 0; i < 1_000; i++) host.StartCoroutine(host.Loop());
        EngineLoop.Run(60);
    }

    [Benchmark]
    public void Frame() => EngineLoop.Step(EngineLoop.FixedStep);

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
