/*
 * Loads a font file, checks its structure and answers which code points it maps and what its
 * vertical metrics are. Get consults a static cache and otherwise goes through TryLoad, which
 * reads the bytes, and TryParse, which first copies a collection member into a font of its own.
 * Parse then walks the table directory, has PickCmap choose one character map and creates the
 * instance. HasGlyph later searches that map directly in Data, so the array must stay unchanged.
 * Failures of the expected kinds come back as null with an error text.
 */
using System.Buffers.Binary;

namespace Quvarel.Platform.Text;

/// <summary>
/// The few tables of a TrueType/OpenType file that we read ourselves: the character map (which code points the
/// file covers) and the vertical metrics. A font of a collection (.ttc) is copied out into a standalone file,
/// because the rasteriser only reads single fonts. Every offset is checked, so a damaged file is refused, not read past.
/// </summary>
internal sealed class SfntFile
{
    /// <summary>Larger files are refused; the biggest system CJK collections are around 20-30 MB.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    private const uint TagTtcf = 0x74746366; // "ttcf"
    /// <summary>
    /// A table tag is four ASCII bytes compared as one big-endian number; a three-letter name is
    /// padded with a space, hence the final 20 in TagCff.
    /// </summary>
    private const uint TagCmap = 0x636D6170;
    private const uint TagHhea = 0x68686561;
    private const uint TagHead = 0x68656164;
    private const uint TagHmtx = 0x686D7478;
    private const uint TagMaxp = 0x6D617870;
    private const uint TagGlyf = 0x676C7966;
    private const uint TagLoca = 0x6C6F6361;
    private const uint TagCff = 0x43464620;

    /// <summary>
    /// Absolute position in Data of the chosen subtable, not relative to the cmap table. The format
    /// beside it is 4 or 12 and decides which lookup HasGlyph runs.
    /// </summary>
    private readonly int _cmapOffset;
    private readonly int _cmapFormat;

    /// <summary>A standalone font file (the collection member copied out when the source was a .ttc).</summary>
    public byte[] Data { get; }
    /// <summary>
    /// Font units per em; Parse refuses zero, so it can be divided by. The three metrics below are
    /// in the same units: with 2048 units per em, an ascender of 1024 is half the pixel size.
    /// </summary>
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    private SfntFile(byte[] data, int cmapOffset, int cmapFormat, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        Data = data;
        _cmapOffset = cmapOffset;
        _cmapFormat = cmapFormat;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    /// <summary>
    /// Guarded by locking the dictionary itself. Entries are not removed, so each cached font keeps
    /// its bytes in memory.
    /// </summary>
    private static readonly Dictionary<FontFileRef, SfntFile> Loaded = new();

    /// <summary>
    /// The parsed file of <paramref name="file"/>, shared by everyone who asks (the locator checks a file, the backend
    /// then measures it; several scripts often name the same file). Only successes are kept.
    /// </summary>
    public static SfntFile? Get(FontFileRef file, out string error)
    {
        // Style does not affect the bytes read, so requests differing only in style share one
        // entry.
        var key = file with { Style = FontStyle.Normal };
        lock (Loaded)
        {
            if (Loaded.TryGetValue(key, out var known)) { error = ""; return known; }
        }
        // Reading happens outside the lock so that a slow disk does not hold up other lookups. Two
        // threads may therefore parse the same file, and the later result replaces the earlier one
        // in the cache.
        var loaded = TryLoad(file.Path, file.Index, out error);
        if (loaded != null)
            lock (Loaded) Loaded[key] = loaded;
        return loaded;
    }

    public static SfntFile? TryLoad(string path, int index, out string error)
    {
        try
        {
            // The size is checked before reading, so an oversized file is refused without being
            // loaded into memory.
            var info = new FileInfo(path);
            if (!info.Exists) { error = "no such file"; return null; }
            if (info.Length > MaxFileBytes) { error = "file too large"; return null; }
            return TryParse(File.ReadAllBytes(path), index, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// For a single font the given array itself becomes Data, so the caller must not modify it
    /// afterwards.
    /// </summary>
    public static SfntFile? TryParse(byte[] bytes, int index, out string error)
    {
        try
        {
            var data = bytes;
            if (bytes.Length >= 12 && U32(bytes, 0) == TagTtcf)
            {
                data = ExtractFromCollection(bytes, index);
                if (data == null) { error = "collection has no font " + index; return null; }
            }
            else if (index != 0)
            {
                error = "not a collection, index " + index;
                return null;
            }
            // Parse and the read helpers may throw on offsets outside the array; the catch below
            // turns that into a refusal.
            return Parse(data, out error);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or ArgumentException or OverflowException)
        {
            error = "damaged font file";
            return null;
        }
    }

    /// <summary>True when the character map gives <paramref name="codepoint"/> a glyph other than the missing glyph.</summary>
    public bool HasGlyph(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF) return false;
        try
        {
            return _cmapFormat == 12 ? Format12(codepoint) != 0 : Format4(codepoint) != 0;
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    private static SfntFile? Parse(byte[] data, out string error)
    {
        error = "";
        if (data.Length < 12) { error = "too short"; return null; }
        var version = U32(data, 0);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */)
        {
            error = "not a TrueType or OpenType font";
            return null;
        }
        int numTables = U16(data, 4);
        if (12 + 16L * numTables > data.Length) { error = "table directory past the end"; return null; }
        int cmap = -1, cmapLen = 0, hhea = -1, head = -1;
        bool hmtx = false, maxp = false, glyf = false, loca = false, cff = false;
        for (var i = 0; i < numTables; i++)
        {
            var rec = 12 + 16 * i;
            var tag = U32(data, rec);
            var off = U32(data, rec + 8);
            var len = U32(data, rec + 12);
            // Compares the length with the space left instead of adding, because the sum could
            // wrap: offset 100 plus length 0xFFFFFFFF would come out as 99. Passing also makes the
            // casts to int below lossless.
            if (off > (uint)data.Length || len > (uint)data.Length - off) { error = "table past the end"; return null; }
            switch (tag)
            {
                case TagCmap: cmap = (int)off; cmapLen = (int)len; break;
                // The minimum lengths cover the fields read further down; a shorter hhea or head
                // table is reported as missing.
                case TagHhea: hhea = len >= 36 ? (int)off : -1; break;
                case TagHead: head = len >= 54 ? (int)off : -1; break;
                case TagHmtx: hmtx = true; break;
                case TagMaxp: maxp = true; break;
                case TagGlyf: glyf = true; break;
                case TagLoca: loca = true; break;
                case TagCff: cff = true; break;
            }
        }
        // Outlines may come as glyf together with loca, or as CFF. Of these and of hmtx and maxp
        // only the presence is checked.
        if (cmap < 0 || hhea < 0 || head < 0 || !hmtx || !maxp || !(glyf && loca || cff))
        {
            error = "missing required tables";
            return null;
        }
        var (subtable, format) = PickCmap(data, cmap, cmapLen);
        if (subtable < 0) { error = "no Unicode character map"; return null; }
        int upem = U16(data, head + 18);
        if (upem == 0) { error = "bad units per em"; return null; }
        int asc = S16(data, hhea + 4), desc = S16(data, hhea + 6), gap = S16(data, hhea + 8);
        // The descender is normally negative, so this difference is the line's height: 1900 and
        // -500 give 2400.
        if (asc - desc <= 0) { error = "bad vertical metrics"; return null; }
        return new SfntFile(data, subtable, format, upem, asc, desc, gap);
    }

    /// <summary>
    /// Returns offset -1 when no subtable is usable.
    /// </summary>
    private static (int Offset, int Format) PickCmap(byte[] d, int cmap, int cmapLen)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestFormat = 0, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            if (rec + 8 > cmap + cmapLen) break;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            var off = U32(d, rec + 4);
            if (off >= (uint)cmapLen) continue;
            var sub = cmap + (int)off;
            int format = U16(d, sub);
            // Format 12 reaches beyond U+FFFF, so it outranks format 4; within a format, platform
            // 3 is preferred to platform 0. Anything else ranks 0 and cannot be picked, because
            // bestRank starts at 0.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            // Testing the fit here lets a damaged better map give way to an intact lesser one.
            // Among equal ranks the first wins.
            if (rank > bestRank && SubtableFits(d, sub, format))
            {
                best = sub;
                bestFormat = format;
                bestRank = rank;
            }
        }
        return (best, bestFormat);
    }

    private static bool SubtableFits(byte[] d, int sub, int format)
    {
        if (format == 4)
        {
            if (sub + 14 > d.Length) return false;
            // The field holds twice the segment count, which is the byte size of each of the four
            // parallel arrays. With 14 header bytes and 2 of padding, 3 segments (value 6) need 40
            // bytes.
            int length = U16(d, sub + 2), segX2 = U16(d, sub + 6);
            return sub + length <= d.Length && 16 + 4L * segX2 <= length;
        }
        if (sub + 16 > d.Length) return false;
        var groups = U32(d, sub + 12);
        // Dividing the remaining bytes by the 12-byte group size avoids a multiplication that
        // could overflow.
        return groups <= (uint)(d.Length - sub - 16) / 12;
    }

    /// <summary>
    /// Binary search over segments sorted by end code. Returns 0, the missing glyph, when no
    /// segment holds the character.
    /// </summary>
    private int Format4(int c)
    {
        if (c > 0xFFFF) return 0;
        var d = Data;
        var s = _cmapOffset;
        int segX2 = U16(d, s + 6);
        var ends = s + 14;
        // The extra 2 skips the padding between the end codes and the start codes.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            int end = U16(d, ends + mid * 2);
            if (end < c) { lo = mid + 1; continue; }
            int start = U16(d, starts + mid * 2);
            if (start > c) { hi = mid - 1; continue; }
            int delta = U16(d, deltas + mid * 2);
            var rangeAt = ranges + mid * 2;
            int range = U16(d, rangeAt);
            // The sum wraps at 16 bits, which is how negative deltas work: character 65 with a
            // stored delta of 65507 gives 65572, masked to glyph 36.
            if (range == 0) return (c + delta) & 0xFFFF;
            // The range offset counts bytes from its own entry: with the entry at 200, an offset
            // of 8 and the segment's third character, the glyph is read at 212.
            var at = rangeAt + range + (c - start) * 2;
            if (at + 2 > d.Length) return 0;
            int g = U16(d, at);
            // Zero means missing and must not be shifted by the delta into a real glyph number.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Binary search over sorted groups of start, end and first glyph. A group 0x4E00 to 0x4E10
    /// starting at glyph 500 maps 0x4E03 to 503. SubtableFits has already bounded the group count.
    /// </summary>
    private int Format12(int c)
    {
        var d = Data;
        var s = _cmapOffset;
        var groups = (int)U32(d, s + 12);
        int lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >> 1;
            var g = s + 16 + mid * 12;
            var start = U32(d, g);
            var end = U32(d, g + 4);
            if ((uint)c < start) hi = mid - 1;
            else if ((uint)c > end) lo = mid + 1;
            else return (int)(U32(d, g + 8) + ((uint)c - start));
        }
        return 0;
    }

    /// <summary>Copies member <paramref name="index"/> of a collection into a standalone font with its own table offsets.</summary>
    private static byte[]? ExtractFromCollection(byte[] f, int index)
    {
        var count = U32(f, 8);
        if (index < 0 || index >= count || 12 + 4L * (index + 1) > f.Length) return null;
        var off = (int)U32(f, 12 + 4 * index);
        if (off < 0 || off + 12 > f.Length) return null;
        int numTables = U16(f, off + 4);
        var headerLen = 12 + 16 * numTables;
        if (off + headerLen > f.Length) return null;
        var tables = new (int Offset, int Length)[numTables];
        long total = headerLen;
        for (var i = 0; i < numTables; i++)
        {
            var rec = off + 12 + 16 * i;
            // Table offsets in a collection count from the start of the whole file, so they are
            // read unadjusted here and replaced in the copy.
            var to = U32(f, rec + 8);
            var tl = U32(f, rec + 12);
            if (to > (uint)f.Length || tl > (uint)f.Length - to) return null;
            tables[i] = ((int)to, (int)tl);
            // Each table is padded to a multiple of four, so 5 bytes take 8. The sum is a long
            // because records may point at the same data and add up to more than the file.
            total += (tl + 3) & ~3u;
        }
        if (total > MaxFileBytes) return null;
        var result = new byte[total];
        f.AsSpan(off, 12).CopyTo(result);
        var pos = headerLen;
        for (var i = 0; i < numTables; i++)
        {
            var rec = off + 12 + 16 * i;
            var dst = 12 + 16 * i;
            f.AsSpan(rec, 16).CopyTo(result.AsSpan(dst));
            // The copied record keeps its tag, checksum and length; only the offset changes.
            // Padding bytes stay zero from the new array.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(dst + 8), (uint)pos);
            f.AsSpan(tables[i].Offset, tables[i].Length).CopyTo(result.AsSpan(pos));
            pos += (tables[i].Length + 3) & ~3;
        }
        return result;
    }

    /// <summary>
    /// Font data is big-endian. AsSpan throws when the bytes lie outside the array, and TryParse
    /// and HasGlyph rely on catching that.
    /// </summary>
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
}
