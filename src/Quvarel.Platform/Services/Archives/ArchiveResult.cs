using System.Text;

namespace Quvarel.Platform.Services.Archives;

/// <summary>
/// What reading an archive gave: the content when it succeeded, otherwise a reason and a message. The reader
/// reports every failure here; none escapes as an exception.
/// </summary>
public sealed class ArchiveResult
{
    private static readonly UTF8Encoding Utf8 = new(false, false);

    private ArchiveResult(ArchiveError error, string message, byte[] bytes, IReadOnlyList<string> entries)
    {
        Error = error;
        Message = message;
        Bytes = bytes;
        EntryNames = entries;
    }

    public bool Ok => Error == ArchiveError.None;
    public ArchiveError Error { get; }

    /// <summary>Empty on success; otherwise a short description for the log.</summary>
    public string Message { get; }

    /// <summary>The decompressed content (all file entries joined, or the one entry asked for); empty on failure.</summary>
    public byte[] Bytes { get; }

    /// <summary>Names of the file entries that were read, in archive order.</summary>
    public IReadOnlyList<string> EntryNames { get; }

    /// <summary>The content as UTF-8 text; each entry's byte-order mark is dropped.</summary>
    public string Text { get; private set; } = "";

    internal static ArchiveResult Success(byte[] bytes, IReadOnlyList<string> entries, string text) =>
        new(ArchiveError.None, "", bytes, entries) { Text = text };

    internal static ArchiveResult Success(byte[] bytes, IReadOnlyList<string> entries) =>
        new(ArchiveError.None, "", bytes, entries) { Text = DecodeUtf8(bytes) };

    internal static ArchiveResult Failure(ArchiveError error, string message) =>
        new(error, message, Array.Empty<byte>(), Array.Empty<string>());

    internal static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        var preamble = Utf8.Preamble;
        if (bytes.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        return Utf8.GetString(bytes);
    }

    public override string ToString() => Ok ? "ok (" + Bytes.Length + " bytes)" : Error + ": " + Message;
}
