using Quvarel.Platform.Engine;
using Quvarel.Platform.Net;
using Quvarel.Platform.Storage;

namespace Quvarel.Community;

/// <summary>One artwork fetch handed out by <see cref="CacheProvider"/>: a local file read or a remote request.</summary>
public sealed class ArtworkRequest : AsyncOperation
{
    private readonly WebRequest? _remote;

    public string Url { get; }

    /// <summary>True when the bytes came (or were to come) from a file on this device.</summary>
    public bool IsLocal => _remote == null;

    public bool Error { get; private set; }
    public string ErrorText { get; private set; } = "";
    public byte[] Bytes { get; private set; } = [];

    internal ArtworkRequest(string url, WebRequest remote)
    {
        Url = url;
        _remote = remote;
        remote.Completed += _ =>
        {
            Error = remote.Error;
            ErrorText = remote.ErrorText;
            Bytes = remote.Error ? [] : remote.Bytes;
            remote.Dispose();
            Complete();
        };
        remote.Send();
    }

    /// <summary>A local read, done at once. An empty or unreadable file counts as a failure.</summary>
    internal ArtworkRequest(string url, string? localPath)
    {
        Url = url;
        if (localPath == null) Fail("Refused local address: " + url);
        else
        {
            try
            {
                if (!SafeFile.TryReadAllBytes(localPath, CacheProvider.MaxArtworkBytes, out var bytes, out var error)) Fail(error ?? "unreadable");
                else
                {
                    Bytes = bytes;
                    if (Bytes.Length == 0) Fail("Empty file");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Fail(e.Message);
            }
        }
        Complete();
    }

    private void Fail(string message)
    {
        Error = true;
        ErrorText = message;
        Bytes = [];
    }

    public override float Progress
    {
        get => IsDone ? 1f : _remote?.Progress ?? 0f;
        protected set { }
    }
}
