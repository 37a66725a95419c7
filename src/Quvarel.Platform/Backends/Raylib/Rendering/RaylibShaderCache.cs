using System.Text.RegularExpressions;
using Quvarel.Platform.Engine;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using Shader = Quvarel.Platform.Rendering.Shader;

namespace Quvarel.Platform.Backends.Raylib.Rendering;

/// <summary>
/// Our shaders compiled for raylib: each compiled once, its uniform locations looked up once by name. A shader that
/// does not compile is logged once and marked failed, and the draw falls back to raylib's own shader.
/// </summary>
internal sealed partial class RaylibShaderCache : IDisposable
{
    private readonly List<(Shader Source, Compiled Compiled)> _all = new();

    internal sealed class Compiled
    {
        public RlShader Shader;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        /// <summary>Sampler uniforms other than texture0, in declaration order.</summary>
        public string[] Samplers = [];
        public int CameraPos = -1, FogColor = -1, FogStart = -1, FogEnd = -1, FogEnabled = -1;

        public int Location(string name)
        {
            if (Locations.TryGetValue(name, out var loc)) return loc;
            loc = RL.GetShaderLocation(Shader, name);
            Locations[name] = loc;
            return loc;
        }
    }

    /// <summary>The compiled form, or null when the shader failed (now or before).</summary>
    public Compiled? Get(Shader? shader)
    {
        if (shader == null || shader.Failed) return null;
        if (shader.NativeHandle is Compiled c) return c;
        var rl = RL.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource);
        if (!RL.IsShaderValid(rl) || rl.Id == Raylib_cs.Rlgl.GetShaderIdDefault())
        {
            shader.Failed = true;
            Debug.LogError($"shader '{shader.Name}' failed to compile (see the lines above); drawing with the built-in shader");
            return null;
        }
        c = new Compiled { Shader = rl };
        var samplers = new List<string>();
        foreach (Match m in SamplerPattern().Matches(shader.VertexSource + "\n" + shader.FragmentSource))
        {
            var name = m.Groups[1].Value;
            if (name != "texture0" && !samplers.Contains(name)) samplers.Add(name);
        }
        c.Samplers = samplers.ToArray();
        c.CameraPos = c.Location("_WorldSpaceCameraPos");
        c.FogColor = c.Location("_FogColor");
        c.FogStart = c.Location("_FogStart");
        c.FogEnd = c.Location("_FogEnd");
        c.FogEnabled = c.Location("_FogEnabled");
        shader.NativeHandle = c;
        _all.Add((shader, c));
        return c;
    }

    [GeneratedRegex(@"uniform\s+sampler2D\s+(\w+)\s*;")]
    private static partial Regex SamplerPattern();

    public void Dispose()
    {
        foreach (var (source, c) in _all)
        {
            RL.UnloadShader(c.Shader);
            source.NativeHandle = null;
        }
        _all.Clear();
    }
}
