/*
 * Measures how long it takes to submit one frame of a fixed scene to a headless renderer. Setup
 * builds the scene in the engine's global state, steps the engine, then renders a few frames to
 * warm up; the benchmark afterwards only renders, so the scene stands still while it is timed. A
 * parameter picks between a scene of sprites, road, particles, texts and a flare, and one of plain
 * primitives.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Bench.Rendering;

/// <summary>
/// Submitting a dense level frame to the renderer (recorded headless, so this is our side of the cost): the road
/// mesh, 400 road objects as world sprites with shadows, 4 particle systems of 200 particles, 20 world texts and a
/// flare, against the same 400 objects drawn the old way as primitives. Goal: well under 1 ms, no allocation.
/// </summary>
[MemoryDiagnoser]
public class RenderSubmitBench
{
    private readonly NullRenderer _renderer = new();

    /// <summary>
    /// The benchmark runs once for each value, with its own setup. The false scene holds only the
    /// 400 cubes and their 400 planes, so the difference between the two results also includes the
    /// road, particles, texts and flare.
    /// </summary>
    [Params(false, true)]
    public bool Materials;

    [GlobalSetup]
    public void Setup()
    {
        // Engine state is static, so whatever an earlier setup left there has to go before this
        // scene is built.
        EngineLoop.Reset();
        Debug.EchoToConsole = false;
        Screen.SetSize(540, 960, 96f);
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -2);
        cam.Fog = new FogSettings(true, Color.Gray, 20, 60);
        var texture = Texture2D.Solid(Color.White, 16);
        // One material and one texture serve all 400 objects, so these sprites do not differ in
        // either from one to the next.
        var objectMaterial = new Material("objects", Shader.Find("sprite")) { Blend = BlendMode.Alpha };
        if (Materials)
        {
            var road = new GameObject("road").AddComponent<MeshRenderer>();
            road.Mesh = Mesh.Grid(10, 40, 10, 80);
            road.Material = new Material("road", Shader.Find("road"));
        }
        for (var i = 0; i < 400; i++)
        {
            var go = new GameObject("o" + i);
            // Five columns, x from -2 to 2, with each object 0.2 further on: object 7 stands at x
            // = 0, z = 1.4, and the last one at z = 79.8.
            go.Transform.Position = new Vector3(i % 5 - 2, 0.5f, i * 0.2f);
            if (Materials)
            {
                var s = go.AddComponent<WorldSprite>();
                s.Texture = texture;
                s.Material = objectMaterial;
                var shadow = new GameObject("shadow");
                shadow.Transform.SetParent(go.Transform, false);
                // A quarter turn about X lays the upright sprite flat, like a shadow on the
                // ground.
                shadow.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                var sh = shadow.AddComponent<WorldSprite>();
                sh.Texture = texture;
                sh.Color = new Color(0, 0, 0, 0.4f);
            }
            else
            {
                go.AddComponent<PrimitiveRenderer>().Kind = PrimitiveKind.Cube;
                var shadow = new GameObject("shadow");
                shadow.Transform.SetParent(go.Transform, false);
                shadow.AddComponent<PrimitiveRenderer>().Kind = PrimitiveKind.Plane;
            }
        }
        if (Materials)
        {
            for (var i = 0; i < 4; i++)
            {
                var ps = new GameObject("fx" + i).AddComponent<ParticleSystem>();
                ps.MaxParticles = 200;
                // A long lifetime, no continuous emission and one burst of 200 keep the particle
                // count constant, so every measured frame has the same work.
                ps.StartLifetime = 100f;
                ps.RateOverTime = 0f;
                ps.Emit(200);
            }
            for (var i = 0; i < 20; i++)
            {
                var t = new GameObject("text" + i).AddComponent<WorldText>();
                t.Transform.Position = new Vector3(0, 1, 3 + i);
                t.Text = "+" + (i * 10);
            }
            new GameObject("flare").AddComponent<LensFlare>().Transform.Position = new Vector3(0, 10, 60);
        }
        EngineLoop.Run(3);
        // Renders before measuring, so that first-use costs and buffer growth do not count against
        // the goal of no allocation.
        for (var i = 0; i < 3; i++) RenderPipeline.RenderFrame(_renderer);
    }

    [Benchmark]
    public int Submit()
    {
        // The engine is not stepped here, so only submission is timed. Returning the count gives
        // the harness a result to consume.
        RenderPipeline.RenderFrame(_renderer);
        return _renderer.Records.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => EngineLoop.Reset();
}
