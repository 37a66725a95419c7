namespace Quvarel.Platform.Net;

/// <summary>
/// The body of a form POST: text fields in the order added, and file parts. Without file parts it is sent
/// url-encoded; with any file part it is sent as multipart form data.
/// </summary>
public sealed class WebForm
{
    internal readonly record struct Field(string Name, string Value);
    internal readonly record struct FilePart(string Name, byte[] Data, string FileName, string MimeType);

    private readonly List<Field> _fields = new();
    private readonly List<FilePart> _files = new();

    internal IReadOnlyList<Field> Fields => _fields;
    internal IReadOnlyList<FilePart> Files => _files;

    public int FieldCount => _fields.Count;
    public int FileCount => _files.Count;

    public WebForm AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new Field(name, value ?? ""));
        return this;
    }

    public WebForm AddField(string name, int value) =>
        AddField(name, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Adds a file part; the bytes are copied so later changes by the caller do not leak into the request.</summary>
    public WebForm AddBinaryData(string name, byte[] data, string? fileName = null, string? mimeType = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(data);
        _files.Add(new FilePart(name, (byte[])data.Clone(), string.IsNullOrEmpty(fileName) ? name + ".dat" : fileName,
            string.IsNullOrEmpty(mimeType) ? "application/octet-stream" : mimeType));
        return this;
    }

    internal HttpContent ToContent()
    {
        if (_files.Count == 0)
            return new FormUrlEncodedContent(_fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        var multi = new MultipartFormDataContent();
        foreach (var f in _fields) multi.Add(new StringContent(f.Value, System.Text.Encoding.UTF8), f.Name);
        foreach (var f in _files)
        {
            var part = new ByteArrayContent(f.Data);
            part.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(f.MimeType, out var type)
                ? type
                : new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
            multi.Add(part, f.Name, f.FileName);
        }
        return multi;
    }
}
