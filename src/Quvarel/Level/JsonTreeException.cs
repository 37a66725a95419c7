namespace Quvarel.Level;

/// <summary>A tree that could not be read or written: bad binary data, a broken bzip2 stream, malformed text.</summary>
public sealed class JsonTreeException : Exception
{
    public JsonTreeException(string message) : base(message) { }
    public JsonTreeException(string message, Exception inner) : base(message, inner) { }
}
