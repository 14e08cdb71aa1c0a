using System.Buffers.Binary;
using System.Text;

namespace Sonavera;

/// <summary>
/// Finds the playlists of a damaged playlist file that were stored whole before the damage.
/// <para>
/// Only one kind of damage can be located without guessing: text that is not valid UTF-8 inside
/// a string record. Its length prefix still holds, so every record before the one that holds it
/// is known for certain. Any other fault (an unknown record kind, a count or length that runs
/// past the end) could have begun anywhere before it was noticed, and nothing is recovered.
/// </para>
/// <para>
/// The records before the damage are kept; a playlist of the root list survives when every object
/// it reaches was among them, and the root's reference to any other playlist becomes a null (the
/// reader leaves nulls out). References to objects that were lost become nulls too; they can only
/// sit inside playlists that are dropped. The result is a valid payload for the normal reader.
/// </para>
/// </summary>
internal sealed class PlaylistSalvage
{
    const int MaxDepth = 64;
    const byte TypePrimitive = 0, TypeString = 1, TypeObject = 2, TypeSystemClass = 3, TypeClass = 4,
        TypeObjectArray = 5, TypeStringArray = 6, TypePrimitiveArray = 7;

    static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    readonly byte[] _in;
    int _pos, _depth, _lastNullCount;
    readonly Dictionary<int, byte[]> _classes = new();   // metadata id -> member types (primitive kind or 255 for a value record)
    readonly HashSet<int> _defined = new();
    readonly Dictionary<int, List<int>> _children = new();
    readonly Dictionary<int, bool> _isArray = new();
    /// <summary>Every member reference: where it stands, which object holds it, which it names.</summary>
    readonly List<(int offset, int holder, int target)> _references = new();
    readonly Stack<int> _holders = new();

    sealed class BadText(string message) : Exception(message);

    PlaylistSalvage(byte[] input) => _in = input;

    /// <summary>A payload holding only the playlists stored whole before the damage; null when there is none to be had.</summary>
    public static byte[]? Repair(byte[] payload)
    {
        if (payload.Length < 17 || payload[0] != 0) return null;
        var s = new PlaylistSalvage(payload);
        int rootId = BinaryPrimitives.ReadInt32LittleEndian(payload.AsSpan(1));
        s._pos = 17;
        int goodEnd;
        while (true)
        {
            int start = s._pos;
            try
            {
                if (s.Record(top: true) == 11) return null;   // no damage found
            }
            catch (BadText)
            {
                goodEnd = start;
                s.Forget(start);
                break;
            }
            catch (Exception)
            {
                return null;                                   // damage that cannot be located
            }
        }
        return s.Build(rootId, goodEnd);
    }

    /// <summary>Drops what the damaged record had started to define.</summary>
    void Forget(int start)
    {
        _references.RemoveAll(r => r.offset >= start);
        foreach (var id in _pendingIds) { _defined.Remove(id); _children.Remove(id); }
    }

    readonly List<int> _pendingIds = new();

    byte[]? Build(int rootId, int goodEnd)
    {
        if (!_defined.Contains(rootId)) return null;
        var complete = new Dictionary<int, bool>();
        bool Complete(int id)
        {
            if (complete.TryGetValue(id, out var known)) return known;
            if (!_defined.Contains(id)) return complete[id] = false;
            complete[id] = true;                               // a cycle does not make an object incomplete
            bool ok = true;
            if (_children.TryGetValue(id, out var kids))
                foreach (var k in kids) ok &= Complete(k);
            return complete[id] = ok;
        }
        var rootArrays = _children.TryGetValue(rootId, out var rk) ? rk.Where(k => _isArray.GetValueOrDefault(k)).ToHashSet() : new HashSet<int>();
        if (rootArrays.Count == 0 || !rootArrays.All(_defined.Contains)) return null;

        var toNull = new HashSet<int>();
        bool anyKept = false;
        foreach (var (offset, holder, target) in _references)
        {
            if (rootArrays.Contains(holder))
            {
                if (Complete(target)) anyKept = true;
                else toNull.Add(offset);
            }
            else if (!_defined.Contains(target)) toNull.Add(offset);
        }
        if (!anyKept) return null;

        using var output = new MemoryStream(goodEnd + 1);
        int copied = 0;
        foreach (var offset in toNull.Order())
        {
            output.Write(_in, copied, offset - copied);
            output.WriteByte(10);                              // ObjectNull in place of the 5-byte reference
            copied = offset + 5;
        }
        output.Write(_in, copied, goodEnd - copied);
        output.WriteByte(11);                                  // MessageEnd
        return output.ToArray();
    }

    void Define(int id, bool array = false)
    {
        _defined.Add(id);
        _pendingIds.Add(id);
        _isArray[id] = array;
        if (_holders.Count > 0) Child(_holders.Peek(), id);
    }

    void Child(int holder, int id)
    {
        if (!_children.TryGetValue(holder, out var list)) _children[holder] = list = new List<int>();
        list.Add(id);
    }

    byte Record(bool top = false)
    {
        if (top) _pendingIds.Clear();
        if (++_depth > MaxDepth) throw new InvalidDataException("records are nested too deeply");
        int start = _pos;
        byte kind = Byte();
        switch (kind)
        {
            case 1: // ClassWithId
            {
                int id = Int();
                int metadata = Int();
                if (!_classes.TryGetValue(metadata, out var members)) throw new InvalidDataException("unknown class metadata");
                ClassRecord(id, members);
                break;
            }
            case 2: case 3: // SystemClassWithMembers, ClassWithMembers
            {
                var (id, count) = ClassInfo();
                if (kind == 3) Int();
                var members = Enumerable.Repeat((byte)255, count).ToArray();
                ClassRecord(id, members);
                break;
            }
            case 4: case 5: // SystemClassWithMembersAndTypes, ClassWithMembersAndTypes
            {
                var (id, count) = ClassInfo();
                var members = MemberTypes(count);
                if (kind == 5) Int();
                ClassRecord(id, members);
                break;
            }
            case 6: { int id = Int(); String(validate: true); Define(id); break; }   // BinaryObjectString
            case 7: BinaryArray(); break;
            case 8: Primitive(Byte()); break;                                        // MemberPrimitiveTyped
            case 9:                                                                  // MemberReference
            {
                int target = Int();
                if (_holders.Count > 0) { _references.Add((start, _holders.Peek(), target)); Child(_holders.Peek(), target); }
                break;
            }
            case 10: _lastNullCount = 1; break;
            case 11: break;
            case 12: Int(); String(validate: false); break;                           // BinaryLibrary
            case 13: _lastNullCount = Byte(); break;
            case 14: _lastNullCount = Count(); break;
            case 15: { int id = Int(); int n = Count(); byte p = Byte(); for (int i = 0; i < n; i++) Primitive(p); Define(id, array: true); break; }
            case 16: case 17:
            {
                int id = Int();
                int n = Count();
                Define(id, array: true);
                _holders.Push(id);
                Elements(255, n);
                _holders.Pop();
                break;
            }
            default: throw new InvalidDataException($"record kind {kind}");
        }
        _depth--;
        return kind;
    }

    (int id, int count) ClassInfo()
    {
        int id = Int();
        String(validate: false);
        int count = Count();
        for (int i = 0; i < count; i++) String(validate: false);
        return (id, count);
    }

    /// <summary>Per member: the primitive kind for a primitive member, 255 for a member held as a record.</summary>
    byte[] MemberTypes(int count)
    {
        var types = new byte[count];
        for (int i = 0; i < count; i++) types[i] = Byte();
        var members = new byte[count];
        for (int i = 0; i < count; i++) members[i] = AdditionalInfo(types[i]);
        return members;
    }

    byte AdditionalInfo(byte type)
    {
        switch (type)
        {
            case TypePrimitive: return Byte();
            case TypePrimitiveArray: Byte(); return 255;
            case TypeSystemClass: String(validate: false); return 255;
            case TypeClass: String(validate: false); Int(); return 255;
            case TypeString: case TypeObject: case TypeObjectArray: case TypeStringArray: return 255;
            default: throw new InvalidDataException($"member type {type}");
        }
    }

    void BinaryArray()
    {
        int id = Int();
        byte shape = Byte();
        int rank = Int();
        if (rank < 1 || rank > 32) throw new InvalidDataException("array rank");
        long elements = 1;
        for (int i = 0; i < rank; i++) elements = checked(elements * Count());
        if (shape is 3 or 4 or 5) Skip(4 * rank);
        var element = AdditionalInfo(Byte());
        Define(id, array: true);
        _holders.Push(id);
        Elements(element, elements);
        _holders.Pop();
    }

    /// <summary>A class record's body: its member layout is kept under its id, then its values are read with it as their holder.</summary>
    void ClassRecord(int id, byte[] members)
    {
        _classes[id] = members;
        Define(id);
        _holders.Push(id);
        Values(members);
        _holders.Pop();
    }

    void Values(byte[] members)
    {
        foreach (var m in members)
        {
            if (m != 255) Primitive(m);
            else Value();
        }
    }

    void Elements(byte element, long count)
    {
        if (element != 255)
        {
            for (long i = 0; i < count; i++) Primitive(element);
            return;
        }
        while (count > 0)
        {
            byte kind = Value();
            count -= kind is 10 or 13 or 14 ? _lastNullCount : 1;
        }
        if (count < 0) throw new InvalidDataException("a run of nulls goes past its array");
    }

    byte Value()
    {
        byte kind;
        while ((kind = Record()) == 12) { }
        if (kind is 0 or 11) throw new InvalidDataException("a value is missing");
        return kind;
    }

    void Primitive(byte type)
    {
        switch (type)
        {
            case 1: case 2: case 10: Skip(1); break;
            case 7: case 14: Skip(2); break;
            case 8: case 11: case 15: Skip(4); break;
            case 6: case 9: case 12: case 13: case 16: Skip(8); break;
            case 5: String(validate: false); break;
            case 3:
            {
                byte lead = Byte();
                Skip(lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : 1);
                break;
            }
            default: throw new InvalidDataException($"primitive type {type}");
        }
    }

    void String(bool validate)
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw new InvalidDataException("string length");
            byte b = Byte();
            length |= (b & 0x7F) << shift;
            if (b < 0x80) break;
        }
        if (length < 0 || _in.Length - _pos < length) throw new InvalidDataException("string length");
        if (validate)
        {
            try { StrictUtf8.GetCharCount(_in, _pos, length); }
            catch (DecoderFallbackException) { throw new BadText("a string is not valid UTF-8"); }
        }
        _pos += length;
    }

    int Count()
    {
        int n = Int();
        if (n < 0) throw new InvalidDataException("negative count");
        return n;
    }

    byte Byte()
    {
        if (_pos >= _in.Length) throw new EndOfStreamException();
        return _in[_pos++];
    }

    int Int()
    {
        if (_in.Length - _pos < 4) throw new EndOfStreamException();
        int v = BinaryPrimitives.ReadInt32LittleEndian(_in.AsSpan(_pos));
        _pos += 4;
        return v;
    }

    void Skip(int n)
    {
        if (n < 0 || _in.Length - _pos < n) throw new EndOfStreamException();
        _pos += n;
    }
}
