namespace Quvarel.Platform.Services.Desktop;

/// <summary>The phone store's expansion-file service: where the extra data files live and how to fetch them.</summary>
public interface IExpansionFiles
{
    /// <summary>The folder of the expansion files; empty when the platform has none.</summary>
    string GetExpansionFolder();

    /// <summary>The main expansion file's path; empty when it is not there yet.</summary>
    string GetMainExpansionPath(string folder);

    /// <summary>Starts fetching the expansion files; nothing waits for it.</summary>
    void FetchExpansionFiles();
}
