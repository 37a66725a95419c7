using System.Diagnostics;

namespace Quvarel.Tests.Level;

/// <summary>The system's bzip2 program, for checking our streams against another implementation.</summary>
internal static class Bzip2Tool
{
    public const string Path = "/usr/bin/bzip2";

    public static bool Present => File.Exists(Path);

    public static byte[] Run(byte[] input, params string[] args)
    {
        var psi = new ProcessStartInfo(Path)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var outTask = Task.Run(() =>
        {
            using var ms = new MemoryStream();
            p.StandardOutput.BaseStream.CopyTo(ms);
            return ms.ToArray();
        });
        p.StandardInput.BaseStream.Write(input);
        p.StandardInput.Close();
        var output = outTask.GetAwaiter().GetResult();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("bzip2 failed: " + p.StandardError.ReadToEnd());
        return output;
    }
}

/// <summary>A fact that is skipped when the bzip2 program is not installed.</summary>
public sealed class Bzip2FactAttribute : FactAttribute
{
    public Bzip2FactAttribute()
    {
        if (!Bzip2Tool.Present) Skip = Bzip2Tool.Path + " is not installed";
    }
}

/// <summary>A theory that is skipped when the bzip2 program is not installed.</summary>
public sealed class Bzip2TheoryAttribute : TheoryAttribute
{
    public Bzip2TheoryAttribute()
    {
        if (!Bzip2Tool.Present) Skip = Bzip2Tool.Path + " is not installed";
    }
}
