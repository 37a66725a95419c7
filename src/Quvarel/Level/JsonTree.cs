using System.Runtime.CompilerServices;
using Quvarel.Platform.Storage;

namespace Quvarel.Level;

/// <summary>
/// A node of the game's JSON tree: an object (<see cref="JsonTreeObject"/>), an array (<see cref="JsonTreeArray"/>)
/// or a scalar holding text (<see cref="JsonTreeScalar"/>), read through integer, float, double, flag and text views.
/// A lookup that finds nothing returns a missing node: it compares equal to null, reads as empty text, 0 or false,
/// and reading one of its number or flag views (or setting anything on it) adds it to the tree.
/// Its binary form compressed with bzip2 is the .nseq file and the scores file.
/// </summary>
public abstract class JsonTree
{
    /// <summary>Deepest nesting the readers accept and the writers produce; real files are a few levels deep.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// Most nodes a reader builds or walks, counted as it goes: a dense level is about 150,000, and a file of a few
    /// bytes that inflates to millions of empty members is refused before it costs seconds and gigabytes.
    /// </summary>
    public const int MaxNodes = 1_000_000;

    /// <summary>Most characters of keys and texts the text reader takes in (a dense level holds about one million).</summary>
    public const long MaxTextChars = 8L << 20;

    /// <summary>Longest single key or text the binary readers accept: names, numbers and addresses are short.</summary>
    public const int MaxStringBytes = 1 << 20;

    private protected JsonTree() { }

    /// <summary>False for a missing node (a lookup that found nothing and has not been added since).</summary>
    public virtual bool Exists => true;

    /// <summary>The tag this node gets in the binary form.</summary>
    public abstract TreeTag Tag { get; }

    /// <summary>Members of an object or elements of an array; 0 for anything else.</summary>
    public virtual int Count => 0;

    /// <summary>Member by key; a missing node when there is none. Setting adds or replaces (in place).</summary>
    public virtual JsonTree this[string key]
    {
        get => new JsonTreeMissing(null, null);
        set { }
    }

    /// <summary>Element by position; a missing node outside the array. Setting outside the array appends.</summary>
    public virtual JsonTree this[int index]
    {
        get => new JsonTreeMissing(null, null);
        set { }
    }

    /// <summary>The text view: a scalar's text, empty for containers and missing nodes.</summary>
    public virtual string Value
    {
        get => "";
        set { }
    }

    /// <summary>Signed 32-bit decimal integer (blanks and sign allowed, no point or exponent); 0 when it does not parse.</summary>
    public virtual int AsInt
    {
        get => TreeNumbers.IntView(Value);
        set => Value = TreeNumbers.FormatInt(value);
    }

    /// <summary>32-bit float; 0 when it does not parse.</summary>
    public virtual float AsFloat
    {
        get => TreeNumbers.FloatView(Value);
        set => Value = TreeNumbers.FormatFloat(value);
    }

    /// <summary>64-bit float; 0 when it does not parse.</summary>
    public virtual double AsDouble
    {
        get => TreeNumbers.DoubleView(Value);
        set => Value = TreeNumbers.FormatDouble(value);
    }

    /// <summary>"true"/"false" in any case; otherwise true exactly when the text is not empty.</summary>
    public virtual bool AsBool
    {
        get => TreeNumbers.FlagView(Value);
        set => Value = TreeNumbers.FormatBool(value);
    }

    /// <summary>This node as an array; null when it is something else. A missing node becomes a new empty array in the tree.</summary>
    public virtual JsonTreeArray? AsArray => null;

    /// <summary>This node as an object; null when it is something else. A missing node becomes a new empty object in the tree.</summary>
    public virtual JsonTreeObject? AsObject => null;

    /// <summary>Values of an object's members or an array's elements, in order.</summary>
    public virtual IEnumerable<JsonTree> Children => [];

    public virtual bool HasKey(string key) => false;

    /// <summary>Adds or replaces a member (object) or appends (array; the key is ignored). An empty key gets a fresh GUID.</summary>
    public virtual void Add(string key, JsonTree item) { }

    /// <summary>Appends an element (array) or adds under a fresh key (object).</summary>
    public void Add(JsonTree item) => Add("", item);

    /// <summary>Removes a member; returns it, or null when there was none.</summary>
    public virtual JsonTree? Remove(string key) => null;

    /// <summary>Removes an element or the member at that position; returns it, or null.</summary>
    public virtual JsonTree? Remove(int index) => null;

    /// <summary>The text form: objects as {"k":v, "k":v}, arrays as [ v, v ], every scalar quoted.</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        TreeText.Write(sb, this, 0);
        return sb.ToString();
    }

    // A missing node compares equal to null (and to any other missing node); real nodes compare by identity.
    public static bool operator ==(JsonTree? a, JsonTree? b)
    {
        bool aNone = a is null || !a.Exists;
        bool bNone = b is null || !b.Exists;
        if (aNone || bNone) return aNone == bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(JsonTree? a, JsonTree? b) => !(a == b);

    public override bool Equals(object? obj) => obj is null ? !Exists : obj is JsonTree t && this == t;

    public override int GetHashCode() => Exists ? RuntimeHelpers.GetHashCode(this) : 0;

    public static implicit operator JsonTree(string? text) => new JsonTreeScalar(text ?? "");
    public static implicit operator JsonTree(int value) => new JsonTreeScalar(value);
    public static implicit operator JsonTree(float value) => new JsonTreeScalar(value);
    public static implicit operator JsonTree(double value) => new JsonTreeScalar(value);
    public static implicit operator JsonTree(bool value) => new JsonTreeScalar(value);

    /// <summary>Parses JSON text; null for an empty or blank text. Throws <see cref="JsonTreeException"/> on unbalanced brackets or quotes.</summary>
    public static JsonTree? Parse(string? text) => TreeText.Parse(text);

    /// <summary>The uncompressed binary form of this node.</summary>
    public byte[] ToBinary()
    {
        var w = new TreeBinaryWriter();
        w.Write(this, 0);
        return w.ToArray();
    }

    /// <summary>Writes the uncompressed binary form.</summary>
    public void WriteBinary(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var w = new TreeBinaryWriter();
        w.Write(this, 0);
        w.CopyTo(stream);
    }

    /// <summary>Reads one node in binary form; nothing after it is read. Throws <see cref="JsonTreeException"/>.</summary>
    public static JsonTree ReadBinary(Stream stream) => TreeBinaryReader.Read(stream, dropEmptyText: false);

    /// <summary>The binary form as one bzip2 stream (block size 9).</summary>
    public byte[] ToCompressedBytes()
    {
        // Straight from the writer's buffer, started large enough for a dense level: the copies and regrowths
        // of a megabyte tree were most of what a save allocated.
        var w = new TreeBinaryWriter(1 << 20);
        w.Write(this, 0);
        return TreeCompression.Compress(w.Written);
    }

    /// <summary>Writes the compressed form to a stream.</summary>
    public void SaveToCompressedStream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var bytes = ToCompressedBytes();
        stream.Write(bytes, 0, bytes.Length);
    }

    /// <summary>
    /// Writes the compressed form to a file, creating missing folders. The file is replaced whole through a
    /// temporary file, so a failure leaves the old content. Throws on failure.
    /// </summary>
    public void SaveToCompressedFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        AtomicFile.WriteAllBytes(path, ToCompressedBytes());
    }

    /// <summary>
    /// Reads a compressed tree from a file (any bzip2 block size; bytes after the first stream are ignored).
    /// Throws <see cref="IOException"/> when the file cannot be read and <see cref="JsonTreeException"/> when it is not a tree.
    /// </summary>
    public static JsonTree LoadFromCompressedFile(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return TreeCompression.Load(fs, dropEmptyText: false);
    }

    /// <summary>Reads a compressed tree from a stream at its start. On failure some bytes of it have been consumed.</summary>
    public static JsonTree LoadFromCompressedStream(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return TreeCompression.Load(stream, dropEmptyText: false);
    }
}
