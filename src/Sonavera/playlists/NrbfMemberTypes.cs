using System.Buffers.Binary;
using System.Runtime.Serialization;

namespace Sonavera;

/// <summary>
/// Gives member types to MS-NRBF class records that were written without them.
/// <para>
/// The format allows class records without member type information (ClassWithMembers and
/// SystemClassWithMembers); a writer that leaves the types out writes every member value as a
/// record of its own, primitive values included (MemberPrimitiveTyped). The decoder we use only
/// takes the typed records, so this pass copies a payload record by record and replaces each
/// untyped class record by the typed one with every member declared as an object, which changes
/// nothing about the values that follow it. Everything else is copied unchanged.
/// </para>
/// </summary>
internal sealed class NrbfMemberTypes
{
    const int MaxDepth = 64;
    const byte TypePrimitive = 0, TypeString = 1, TypeObject = 2, TypeSystemClass = 3, TypeClass = 4,
        TypeObjectArray = 5, TypeStringArray = 6, TypePrimitiveArray = 7;

    readonly byte[] _in;
    readonly MemoryStream _out;
    readonly Dictionary<int, Member[]> _classes = new();
    int _pos, _copied, _depth, _lastNullCount;

    readonly record struct Member(byte Type, byte Primitive);

    NrbfMemberTypes(byte[] input)
    {
        _in = input;
        _out = new MemoryStream(input.Length + 256);
    }

    /// <summary>A copy of <paramref name="payload"/> whose class records all carry member types.</summary>
    public static byte[] Fill(byte[] payload)
    {
        var pass = new NrbfMemberTypes(payload);
        pass.Run();
        return pass._out.ToArray();
    }

    void Run()
    {
        if (Byte() != 0) throw Bad("it does not start with a serialization header");
        Skip(16);
        while (Record() != 11) { }
        _out.Write(_in, _copied, _pos - _copied);
    }

    /// <summary>Reads one record and every value nested in it; returns its kind.</summary>
    byte Record()
    {
        if (++_depth > MaxDepth) throw Bad("records are nested too deeply");
        int start = _pos;
        byte kind = Byte();
        switch (kind)
        {
            case 1: // ClassWithId
            {
                int id = Int();
                int metadata = Int();
                if (!_classes.TryGetValue(metadata, out var members))
                    throw Bad($"object {id} refers to class metadata {metadata}, which has not been read");
                _classes[id] = members;
                Values(members);
                break;
            }
            case 2: // SystemClassWithMembers
            case 3: // ClassWithMembers
            {
                var (id, count) = ClassInfo();
                if (kind == 3) Int(); // library
                var members = new Member[count];
                Array.Fill(members, new Member(TypeObject, 0));
                _classes[id] = members;
                _out.Write(_in, _copied, start - _copied);
                _out.WriteByte(kind == 3 ? (byte)5 : (byte)4);
                int infoEnd = kind == 3 ? _pos - 4 : _pos;
                _out.Write(_in, start + 1, infoEnd - start - 1);
                for (int i = 0; i < count; i++) _out.WriteByte(TypeObject);
                if (kind == 3) _out.Write(_in, infoEnd, 4);
                _copied = _pos;
                Values(members);
                break;
            }
            case 4: // SystemClassWithMembersAndTypes
            case 5: // ClassWithMembersAndTypes
            {
                var (id, count) = ClassInfo();
                var members = MemberTypes(count);
                if (kind == 5) Int(); // library
                _classes[id] = members;
                Values(members);
                break;
            }
            case 6: Int(); String(); break;                       // BinaryObjectString
            case 7: BinaryArray(); break;
            case 8: Primitive(Byte()); break;                     // MemberPrimitiveTyped
            case 9: Int(); break;                                 // MemberReference
            case 10: _lastNullCount = 1; break;                   // ObjectNull
            case 11: break;                                       // MessageEnd
            case 12: Int(); String(); break;                      // BinaryLibrary
            case 13: _lastNullCount = Byte(); break;              // ObjectNullMultiple256
            case 14: _lastNullCount = Count(); break;             // ObjectNullMultiple
            case 15: { Int(); int n = Count(); byte p = Byte(); for (int i = 0; i < n; i++) Primitive(p); break; } // ArraySinglePrimitive
            case 16: case 17: { Int(); Elements(new Member(TypeObject, 0), Count()); break; } // ArraySingleObject, ArraySingleString
            default: throw Bad($"record kind {kind} at offset {start} is not supported");
        }
        _depth--;
        return kind;
    }

    (int id, int count) ClassInfo()
    {
        int id = Int();
        String();
        int count = Count();
        for (int i = 0; i < count; i++) String();
        return (id, count);
    }

    Member[] MemberTypes(int count)
    {
        var members = new Member[count];
        for (int i = 0; i < count; i++) members[i] = new Member(Byte(), 0);
        for (int i = 0; i < count; i++) members[i] = AdditionalInfo(members[i].Type);
        return members;
    }

    Member AdditionalInfo(byte type)
    {
        switch (type)
        {
            case TypePrimitive: case TypePrimitiveArray: return new Member(type, Byte());
            case TypeSystemClass: String(); break;
            case TypeClass: String(); Int(); break;
            case TypeString: case TypeObject: case TypeObjectArray: case TypeStringArray: break;
            default: throw Bad($"member type {type} is not known");
        }
        return new Member(type, 0);
    }

    void BinaryArray()
    {
        Int();
        byte shape = Byte();
        int rank = Int();
        if (rank < 1 || rank > 32) throw Bad($"an array has rank {rank}");
        long elements = 1;
        for (int i = 0; i < rank; i++) elements = checked(elements * Count());
        if (shape is 3 or 4 or 5) Skip(4 * rank); // lower bounds
        var element = AdditionalInfo(Byte());
        Elements(element, elements);
    }

    void Values(Member[] members)
    {
        foreach (var m in members)
        {
            if (m.Type == TypePrimitive) Primitive(m.Primitive);
            else Value();
        }
    }

    void Elements(Member element, long count)
    {
        if (element.Type == TypePrimitive)
        {
            for (long i = 0; i < count; i++) Primitive(element.Primitive);
            return;
        }
        while (count > 0)
        {
            byte kind = Value();
            count -= kind is 10 or 13 or 14 ? _lastNullCount : 1;
        }
        if (count < 0) throw Bad("a run of nulls goes past the end of its array");
    }

    /// <summary>One value record, after any library records that precede it.</summary>
    byte Value()
    {
        byte kind;
        while ((kind = Record()) == 12) { }
        if (kind is 0 or 11) throw Bad("a value is missing");
        return kind;
    }

    void Primitive(byte type)
    {
        switch (type)
        {
            case 1: case 2: case 10: Skip(1); break;                    // Boolean, Byte, SByte
            case 7: case 14: Skip(2); break;                            // Int16, UInt16
            case 8: case 11: case 15: Skip(4); break;                   // Int32, Single, UInt32
            case 6: case 9: case 12: case 13: case 16: Skip(8); break;  // Double, Int64, TimeSpan, DateTime, UInt64
            case 5: String(); break;                                    // Decimal, as text
            case 3:                                                     // Char, as UTF-8
            {
                byte lead = Byte();
                Skip(lead < 0x80 ? 0 : lead >= 0xF0 ? 3 : lead >= 0xE0 ? 2 : 1);
                break;
            }
            default: throw Bad($"primitive type {type} is not known");
        }
    }

    void String()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28) throw Bad("a string length is malformed");
            byte b = Byte();
            length |= (b & 0x7F) << shift;
            if (b < 0x80) break;
        }
        if (length < 0) throw Bad("a string length is malformed");
        Skip(length);
    }

    int Count()
    {
        int n = Int();
        if (n < 0) throw Bad($"a count of {n}");
        return n;
    }

    byte Byte()
    {
        if (_pos >= _in.Length) throw new EndOfStreamException("The playlist data ends in the middle of a record.");
        return _in[_pos++];
    }

    int Int()
    {
        if (_in.Length - _pos < 4) throw new EndOfStreamException("The playlist data ends in the middle of a record.");
        int v = BinaryPrimitives.ReadInt32LittleEndian(_in.AsSpan(_pos));
        _pos += 4;
        return v;
    }

    void Skip(int n)
    {
        if (_in.Length - _pos < n) throw new EndOfStreamException("The playlist data ends in the middle of a record.");
        _pos += n;
    }

    static SerializationException Bad(string what) => new("Invalid playlist data: " + what + ".");
}
