namespace Quvarel.Platform.Rendering;

/// <summary>
/// A GLSL program of ours, kept as source (a vertex and a fragment part). The window backend compiles it on first
/// use; a program that fails to compile is logged once and drawn with the built-in shader instead.
/// </summary>
public sealed class Shader
{
    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>Set by the backend: the compiled program, or a marker that compiling failed.</summary>
    public object? NativeHandle { get; set; }
    /// <summary>Set by the backend when the program did not compile; the draw falls back to the built-in shader.</summary>
    public bool Failed { get; set; }

    /// <summary>A shader from assets/shaders/ ("road", "sprite", "blur"); null (logged) when it is missing.</summary>
    public static Shader? Find(string name) => ShaderLibrary.Get(name);

    public override string ToString() => Name;
}
