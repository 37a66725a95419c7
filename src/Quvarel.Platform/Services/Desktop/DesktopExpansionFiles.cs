namespace Quvarel.Platform.Services.Desktop;

/// <summary>The desktop build ships everything: there is no expansion folder and nothing to fetch.</summary>
public sealed class DesktopExpansionFiles : IExpansionFiles
{
    public const string Description = "Expansion files: none on the desktop; the start-up finds no folder";

    public string GetExpansionFolder() => "";
    public string GetMainExpansionPath(string folder) => "";
    public void FetchExpansionFiles() { }
}
