namespace Quvarel.Platform.Services.Archives;

/// <summary>Why an archive could not be read.</summary>
public enum ArchiveError
{
    None = 0,
    /// <summary>The file does not exist or cannot be opened.</summary>
    Missing = 1,
    /// <summary>The bytes are not a zip archive.</summary>
    NotAnArchive = 2,
    /// <summary>An entry is encrypted and the password does not open it.</summary>
    WrongPassword = 3,
    /// <summary>The archive or an entry's data is damaged (truncated, bad checksum, bad compressed stream).</summary>
    Corrupt = 4,
    /// <summary>The content is larger than the caller allows.</summary>
    TooLarge = 5,
    /// <summary>The requested entry is not in the archive.</summary>
    EntryNotFound = 6,
    /// <summary>A compression or encryption method this reader does not handle.</summary>
    Unsupported = 7,
    /// <summary>An entry is stored without encryption where the caller requires every entry to be protected.</summary>
    NotEncrypted = 8,
}
