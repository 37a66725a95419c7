/*
 * Gives rendering tests a known screen, a camera and a recording renderer. The constructor runs
 * anew for each test, since xUnit creates one instance per test; tests then build components with
 * `Make` and read the frame's records from `Draw`.
 */
using System.Numerics;
using Quvarel.Platform.Engine;
using Quvarel.Platform.Input;
using Quvarel.Platform.Rendering;

namespace Quvarel.Platform.Tests.Rendering;

/// <summary>A 540×960 screen, a camera at the origin looking along +z, and a headless renderer that records draws.</summary>
public abstract class RenderFixture : EngineFixture
{
    protected readonly NullRenderer Renderer = new();
    protected readonly Camera Camera;

    protected RenderFixture()
    {
        Screen.SetSize(540, 960, 96f);
        Camera = new GameObject("camera").AddComponent<Camera>();
        Camera.FieldOfView = 60f;
    }

    protected IReadOnlyList<DrawRecord> Draw()
    {
        RenderPipeline.RenderFrame(Renderer);
        return Renderer.Records;
    }

    protected static T Make<T>(string name, Vector3 position = default) where T : Component, new()
    {
        var go = new GameObject(name);
        // The position is set before the component is added, so the component never sees the
        // object elsewhere.
        go.Transform.Position = position;
        return go.AddComponent<T>();
    }
}
