using System.Text.Json;

namespace Quvarel.Community.Tracks;

/// <summary>The record a list keeps per track, from which a pooled row is filled again whenever it is reused.</summary>
public sealed class TrackTemplate
{
    /// <summary>1 server track, 2 own list, 3 server track on the device, 4 featured, 5 featured on the device.</summary>
    public int initNumber;
    public JsonElement json;
    public int count;
    public bool isBought;
    public bool artworkLocal;
    public string? artworkPath;
    public string contributor = "";
    public string? duration;
    public string? genre;
    public string? iTuneslink;
}
