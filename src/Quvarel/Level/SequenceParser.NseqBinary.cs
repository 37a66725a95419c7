using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Quvarel.Level;

// Reads the .nseq layout straight from the tree's binary form, with the tree's lookup and view rules,
// so that a read builds no tree: a dense level would otherwise allocate a 12 MB tree only to drop it.
public partial class SequenceParser
{
    /// <summary>Refills the header from a validated binary tree and appends the events of its groups.</summary>
    private void InterpretNseq(BinaryTreeData data) => new NseqBinaryReader(data.Bytes, data.Length, this).Read();

    /// <summary>
    /// Interprets .nseq text: written straight into the binary form (the lenient text rules, no tree built), then
    /// read as a compressed file would be.
    /// </summary>
    private void InterpretNseq(string? text)
    {
        var bytes = TreeText.ParseToBinary(text);
        if (bytes is null)
        {
            headerData.Clear();
            return;
        }
        using var data = new BinaryTreeData(bytes, bytes.Length, pooled: false);
        InterpretNseq(data);
    }

    private sealed class NseqBinaryReader
    {
        private static readonly byte[] KHeader = Utf8(HEADER), KShape = Utf8(SHAPE), KDuration = Utf8(DURATION);
        private static readonly byte[][] KHeaderKeys = [.. NseqHeaderKeys.Select(Utf8)];
        private static readonly byte[] KObstacle = Utf8(OBSTACLE), KLandscape = Utf8(LANDSCAPE), KStar = Utf8(EVENT_STAR),
            KDust = Utf8(EVENT_DUST), KMashable = Utf8(MASHABLE), KOther = Utf8(OTHER);
        private static readonly byte[] KPosition = Utf8(OBSTACLE_POSITION), KTime = Utf8(EVENT_TIME), KSize = Utf8(SIZE),
            KId = Utf8(ID), KType = Utf8(OBSTACLE_TYPE), KZone = Utf8(STAR_ZONE), KZoneEnd = Utf8(STAR_ZONE_END),
            KStarDuration = Utf8(STAR_DURATION), KValue = Utf8(VALUECUSTOM), KLocked = Utf8(LOCKED);

        private readonly byte[] _d;
        private readonly int _len;
        private readonly SequenceParser _p;
        private readonly Members _root = new(), _header = new(), _entry = new();

        public NseqBinaryReader(byte[] d, int len, SequenceParser p)
        {
            _d = d;
            _len = len;
            _p = p;
        }

        private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

        public void Read()
        {
            var header = _p.headerData;
            header.Clear();
            if (Tag(0) != TreeTag.Object) return; // lookups on anything else find nothing
            _root.Load(this, 0);

            int h = _root.Find(this, KHeader);
            if (Tag(h) == TreeTag.Object)
            {
                _header.Load(this, h);
                for (int k = 0; k < KHeaderKeys.Length; k++)
                {
                    int v = _header.Find(this, KHeaderKeys[k]);
                    if (v >= 0) header[NseqHeaderKeys[k]] = Text(v);
                }
                int shape = _header.Find(this, KShape);
                int index = 0;
                foreach (int element in Elements(shape))
                {
                    if (index >= MaxHeaderEntries) throw new LevelTooLargeException("more than " + MaxHeaderEntries.ToString(CultureInfo.InvariantCulture) + " header entries");
                    header[SHAPE + (index++).ToString(CultureInfo.InvariantCulture)] = Text(element);
                }
                int duration = _header.Find(this, KDuration);
                if (duration >= 0) header[DURATION] = Text(duration);
            }

            foreach (int entry in Elements(_root.Find(this, KObstacle)))
            {
                if (!LoadEntry(entry)) continue;
                var e = NewAt(KPosition);
                e.typeOfEvent = EventType.OBSTACLE;
                e.size = Int(Get(KSize));
                e.id = Int(Get(KId));
                int code = Int(Get(KType));
                e.typeOfObstacle = code == (int)TypeObstacle.triangle
                    ? (e.zone < TriangleUpBelowLane ? ObstacleType.TRIANGLE_UP : ObstacleType.TRIANGLE_DOWN)
                    : TranslateObstacle(code);
                _p.AddReadEvent(e);
            }
            foreach (int entry in Elements(_root.Find(this, KLandscape)))
            {
                if (!LoadEntry(entry)) continue;
                var e = NewAt(KPosition);
                int code = Int(Get(KType));
                if (code == (int)TypeObstacle.bigElement)
                {
                    e.typeOfEvent = EventType.BIG_ELEMENT;
                    e.bigElement = Int(Get(KId));
                }
                else
                {
                    e.typeOfEvent = EventType.ELEMENT;
                    e.typeOfObstacle = TranslateObstacle(code);
                    e.id = Int(Get(KId));
                }
                _p.AddReadEvent(e);
            }
            foreach (int entry in Elements(_root.Find(this, KStar)))
            {
                if (!LoadEntry(entry)) continue;
                var e = NewAt(KZone);
                e.typeOfEvent = EventType.STAR;
                e.id = Int(Get(KStarDuration));
                e.scale = Float(Get(KZoneEnd));
                _p.AddReadEvent(e);
            }
            foreach (int entry in Elements(_root.Find(this, KDust)))
            {
                if (!LoadEntry(entry)) continue;
                var e = NewAt(KPosition);
                e.typeOfEvent = EventType.DUST;
                _p.AddReadEvent(e);
            }
            foreach (int entry in Elements(_root.Find(this, KMashable)))
            {
                if (!LoadEntry(entry)) continue;
                var e = NewAt(KZone);
                e.typeOfEvent = EventType.MASHABLE;
                e.id = Int(Get(KStarDuration));
                _p.AddReadEvent(e);
            }
            foreach (int entry in Elements(_root.Find(this, KOther)))
            {
                if (!LoadEntry(entry)) continue;
                var e = NewAt(KPosition);
                int code = Int(Get(KType));
                e.typeOfEvent = TranslateType(code);
                if (e.typeOfEvent == EventType.NO_EVENT) e.otherCode = code;
                int value = Get(KValue);
                if (value >= 0)
                {
                    switch ((Other.TypeCustom)code)
                    {
                        case Other.TypeCustom.animation: e.animation = Float(value); break;
                        case Other.TypeCustom.border or Other.TypeCustom.no_border: e.typeOfBorder = TranslateBorder(Int(value)); break;
                        case Other.TypeCustom.kit: e.kit = Int(value); break;
                        case Other.TypeCustom.speed: e.speed = Float(value); break;
                        case Other.TypeCustom.tilt: e.tilt = Float(value); break;
                        case Other.TypeCustom.angle: e.angle = Float(value); e.id = Int(value); break;
                        case Other.TypeCustom.curve: e.curve = Float(value); e.id = Int(value); break;
                        default:
                            e.id = Int(value);
                            // The shake flag travels as the value 1 (the reader of text levels uses the same rule).
                            if (code == (int)Other.TypeCustom.shake) e.shake = e.id == 1;
                            break;
                    }
                }
                int locked = Get(KLocked);
                if (locked >= 0) e.locked = Flag(locked);
                _p.AddReadEvent(e);
            }
        }

        /// <summary>A new record with the entry's time (float view, truncated) and position.</summary>
        private Event NewAt(byte[] positionKey) => new()
        {
            time = (long)Float(Get(KTime)),
            zone = Float(Get(positionKey)),
        };

        private bool _entryIsObject;

        /// <summary>Loads an entry's members; an entry that is no object (a bare number, a text) is no event and is skipped.</summary>
        private bool LoadEntry(int entry)
        {
            _entryIsObject = Tag(entry) == TreeTag.Object;
            if (_entryIsObject) _entry.Load(this, entry);
            return _entryIsObject;
        }

        private int Get(byte[] key) => _entryIsObject ? _entry.Find(this, key) : -1;

        /// <summary>
        /// Elements of an array (empty texts left out, as the text form drops them), or the members of an object by
        /// position; nothing for a scalar or a missing node.
        /// </summary>
        private IEnumerable<int> Elements(int node)
        {
            switch (Tag(node))
            {
                case TreeTag.Array:
                {
                    int n = Int32At(node + 1);
                    int pos = node + 5;
                    for (int i = 0; i < n; i++)
                    {
                        int next = TreeBinaryReader.SkipNode(_d, _len, pos, 1);
                        if (!IsEmptyText(pos)) yield return pos;
                        pos = next;
                    }
                    break;
                }
                case TreeTag.Object:
                    foreach (int value in MembersInPlace(node)) yield return value;
                    break;
            }
        }

        /// <summary>
        /// The members of an object used by position, where the tree would keep them: a repeated key keeps its first
        /// place and takes the last value, an empty text removes its key and frees the place for the next new key,
        /// and an empty key is a member of its own. Worked out on positions, so no tree is built.
        /// </summary>
        private List<int> MembersInPlace(int node)
        {
            var members = new Members();
            members.Load(this, node);
            if (members.Count > MaxEvents) throw new LevelTooLargeException(MaxEvents);
            var slots = new List<int>(members.Count);
            var slotOfKey = new Dictionary<string, int>(StringComparer.Ordinal);
            var free = new Stack<int>();
            for (int i = 0; i < members.Count; i++)
            {
                int value = members.Value(i);
                bool empty = IsEmptyText(value);
                // Compared as text: different broken byte sequences can decode to the same key.
                string? key = members.KeyLength(i) == 0 ? null : Encoding.UTF8.GetString(_d, members.KeyStart(i), members.KeyLength(i));
                if (key != null && slotOfKey.TryGetValue(key, out int known))
                {
                    if (!empty)
                    {
                        slots[known] = value;
                        continue;
                    }
                    slots[known] = -1;
                    slotOfKey.Remove(key);
                    free.Push(known);
                    continue;
                }
                if (empty) continue;
                int slot;
                if (free.Count > 0) slots[slot = free.Pop()] = value;
                else
                {
                    slot = slots.Count;
                    slots.Add(value);
                }
                if (key != null) slotOfKey[key] = slot;
            }
            slots.RemoveAll(v => v < 0);
            return slots;
        }

        private TreeTag Tag(int node) => node < 0 ? 0 : (TreeTag)_d[node];

        private bool IsEmptyText(int node) => Tag(node) == TreeTag.Text && _d[node + 1] == 0;

        private int Int32At(int pos) => BinaryPrimitives.ReadInt32LittleEndian(_d.AsSpan(pos));

        private float FloatAt(int pos) => BinaryPrimitives.ReadSingleLittleEndian(_d.AsSpan(pos));

        private double DoubleAt(int pos) => BinaryPrimitives.ReadDoubleLittleEndian(_d.AsSpan(pos));

        private string StringAt(int pos)
        {
            TreeBinaryReader.SkipString(_d, _len, pos, out int start, out int length);
            return Encoding.UTF8.GetString(_d, start, length);
        }

        // The views of a node as the tree gives them: through the node's text, the canonical text of a binary number.

        private string Text(int node) => Tag(node) switch
        {
            TreeTag.Text => StringAt(node + 1),
            TreeTag.Int => TreeNumbers.FormatInt(Int32At(node + 1)),
            TreeTag.Float => TreeNumbers.FormatFloat(FloatAt(node + 1)),
            TreeTag.Double => TreeNumbers.FormatDouble(DoubleAt(node + 1)),
            TreeTag.Bool => TreeNumbers.FormatBool(_d[node + 1] != 0),
            _ => "",
        };

        private int Int(int node) => Tag(node) switch
        {
            TreeTag.Int => Int32At(node + 1),
            TreeTag.Text or TreeTag.Float or TreeTag.Double => TreeNumbers.IntView(Text(node)),
            _ => 0,
        };

        private float Float(int node) => Tag(node) switch
        {
            TreeTag.Int => Int32At(node + 1),
            TreeTag.Text or TreeTag.Float or TreeTag.Double => TreeNumbers.FloatView(Text(node)),
            _ => 0f,
        };

        private bool Flag(int node) => Tag(node) switch
        {
            TreeTag.Int or TreeTag.Float or TreeTag.Double => true,
            TreeTag.Bool => _d[node + 1] != 0,
            TreeTag.Text => TreeNumbers.FlagView(StringAt(node + 1)),
            _ => false,
        };

        /// <summary>The members of one object: key bounds and value positions in file order.</summary>
        private sealed class Members
        {
            private int[] _keyStart = new int[8], _keyLength = new int[8], _value = new int[8];
            public int Count { get; private set; }

            public void Load(NseqBinaryReader r, int node)
            {
                Count = 0;
                int n = r.Int32At(node + 1);
                // Every member of a group becomes an event; no object of a real level comes near this.
                if (n > MaxEvents) throw new LevelTooLargeException(MaxEvents);
                int pos = node + 5;
                for (int i = 0; i < n; i++)
                {
                    pos = TreeBinaryReader.SkipString(r._d, r._len, pos, out int ks, out int kl);
                    int value = pos;
                    pos = TreeBinaryReader.SkipNode(r._d, r._len, pos, 1);
                    if (Count == _value.Length)
                    {
                        Array.Resize(ref _keyStart, Count * 2);
                        Array.Resize(ref _keyLength, Count * 2);
                        Array.Resize(ref _value, Count * 2);
                    }
                    _keyStart[Count] = ks;
                    _keyLength[Count] = kl;
                    _value[Count] = value;
                    Count++;
                }
            }

            public int Value(int i) => _value[i];
            public int KeyStart(int i) => _keyStart[i];
            public int KeyLength(int i) => _keyLength[i];

            /// <summary>The value of a key: its last occurrence wins, and an empty text counts as absent.</summary>
            public int Find(NseqBinaryReader r, byte[] key)
            {
                var d = r._d.AsSpan();
                for (int i = Count - 1; i >= 0; i--)
                {
                    if (_keyLength[i] != key.Length || !d.Slice(_keyStart[i], key.Length).SequenceEqual(key)) continue;
                    return r.IsEmptyText(_value[i]) ? -1 : _value[i];
                }
                return -1;
            }
        }
    }
}
