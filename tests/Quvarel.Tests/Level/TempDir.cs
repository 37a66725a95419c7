/*
 * Gives a test its own uniquely named folder under the system's temporary path and deletes it with
 * its contents on disposal, tolerating an IOException.
 */
namespace Quvarel.Tests.Level;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("quvarel-level-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
