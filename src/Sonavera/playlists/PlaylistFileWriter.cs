using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using halvek.Activations;

namespace Sonavera;

/// <summary>
/// Writes a list of playlists as one MS-NRBF object graph, in the arrangement the platform's
/// standard serializer of the format produces: the header, the application's library, the root
/// list, then every other object in the order it was first referred to. The first object of a
/// class carries its full class record with member types; later ones point at it (ClassWithId).
/// Strings and objects are written once and referred to by their identifier afterwards (by
/// reference identity, as the standard serializer does); runs of nulls in item arrays become
/// ObjectNull, ObjectNullMultiple256 or ObjectNullMultiple. Object identifiers are numbered the
/// way the standard serializer numbers them, so the two produce the same bytes for the same graph.
/// </summary>
internal sealed class PlaylistFileWriter
{
    // Record kinds.
    const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9,
        ObjectNull = 10, MessageEnd = 11, BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14;
    // Member types and primitive types.
    const byte TypePrimitive = 0, TypeString = 1, TypeSystemClass = 3, TypeClass = 4;
    const byte PrimitiveBoolean = 1, PrimitiveInt32 = 8, PrimitiveSingle = 11;
    const byte ArraySingle = 0;

    /// <summary>The application's type library: the assembly that holds the playlist records.</summary>
    public static readonly string LibraryName = typeof(Playlist).Assembly.FullName!;
    public const string PlaylistClass = "halvek.Activations.Playlist";
    public const string EntryClass = "halvek.Activations.ActivationPlaylistData";
    public const string ActivationClass = "ActivationData";
    public const string GenericListClass = "System.Collections.Generic.List`1";
    public static readonly string PlaylistListClass = ListClassName(PlaylistClass);
    public static readonly string EntryListClass = ListClassName(EntryClass);

    static readonly string[] ListMembers = { "_items", "_size", "_version" };
    static readonly string[] PlaylistMembers = { "_name", "_useOrlaVoice", "_activationPlaylistDatas" };
    static readonly string[] EntryMembers = { "_activationData", "_time" };
    static readonly string[] ActivationMembers =
    {
        "Name", "Subtext", "MainGroup", "SubGroup", "Tags", "Type", "Audio", "Voice", "Scene", "Text",
        "Description", "frequencyDone", "zerazirevaBuildOnly", "Volume", "VolumeAdjustment",
        "QuantumScanner", "LocationScanner",
    };

    static string ListClassName(string element) => $"{GenericListClass}[[{element}, {LibraryName}]]";

    static readonly UTF8Encoding Utf8 = new(false);

    readonly ByteBuffer _w = new();
    readonly Dictionary<object, int> _ids;
    readonly Queue<object> _pending = new();
    readonly object _library = new();
    object? _previous;
    int _previousId;
    int _nextId = 1;
    // Identifier of the first object written of each class (the metadata later objects refer to).
    int _playlistListMeta, _entryListMeta, _playlistMeta, _entryMeta, _activationMeta;

    PlaylistFileWriter(int expectedObjects) => _ids = new Dictionary<object, int>(expectedObjects, ReferenceEqualityComparer.Instance);

    /// <summary>Writes <paramref name="playlists"/> (its capacity, size and version included) to <paramref name="output"/>.</summary>
    public static void Write(Stream output, List<Playlist> playlists)
    {
        ArgumentNullException.ThrowIfNull(playlists);
        int expected = 8;
        foreach (var p in playlists) expected += 6 + 3 * (p?._activationPlaylistDatas?.Count ?? 0);
        var writer = new PlaylistFileWriter(expected);
        try
        {
            writer.WriteGraph(playlists);
            output.Write(writer._w.Written);
        }
        finally
        {
            writer._w.Release();
        }
    }

    void WriteGraph(List<Playlist> root)
    {
        int rootId = GetId(root, out _);
        _w.Write(SerializedStreamHeader);
        _w.Write(rootId);
        _w.Write(-1);   // header identifier
        _w.Write(1);    // major version
        _w.Write(0);    // minor version

        // Every class of the graph lives in the one application library; the root's item array
        // is the first member that names it, so its record comes right before the root's.
        _w.Write(BinaryLibrary);
        _w.Write(GetId(_library, out _));
        _w.Write(LibraryName);

        WriteObject(root, rootId);
        while (_pending.Count > 0)
        {
            var next = _pending.Dequeue();
            WriteObject(next, _ids[next]);
        }
        _w.Write(MessageEnd);
    }

    /// <summary>
    /// The standard serializer's numbering: every lookup of an object takes the next number, even
    /// when the object already has one, except a repeated lookup of the object looked up last.
    /// </summary>
    int GetId(object o, out bool isNew)
    {
        if (ReferenceEquals(o, _previous)) { isNew = false; return _previousId; }
        isNew = !_ids.TryGetValue(o, out int id);
        if (isNew) { id = _nextId; _ids.Add(o, id); }
        _nextId++;
        _previous = o;
        _previousId = id;
        return id;
    }

    void WriteObject(object o, int id)
    {
        switch (o)
        {
            case List<Playlist> list: WriteList(list, id, ListFields<Playlist>.Items(list), list.Count, ListFields<Playlist>.Version(list), PlaylistListClass, PlaylistClass, ref _playlistListMeta); break;
            case List<ActivationPlaylistData> list: WriteList(list, id, ListFields<ActivationPlaylistData>.Items(list), list.Count, ListFields<ActivationPlaylistData>.Version(list), EntryListClass, EntryClass, ref _entryListMeta); break;
            case Playlist[] items: WriteArray(items, id, PlaylistClass); break;
            case ActivationPlaylistData[] items: WriteArray(items, id, EntryClass); break;
            case Playlist p: WritePlaylist(p, id); break;
            case ActivationPlaylistData e: WriteEntry(e, id); break;
            case ActivationData a: WriteActivation(a, id); break;
            default: throw new InvalidOperationException("Unexpected object in a playlist graph: " + o.GetType());
        }
    }

    void WriteList(object list, int id, object[] items, int size, int version, string className, string elementClass, ref int meta)
    {
        if (meta != 0)
        {
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(meta);
        }
        else
        {
            meta = id;
            _w.Write(SystemClassWithMembersAndTypes);
            WriteClassInfo(id, className, ListMembers);
            _w.Write(TypeClass);
            _w.Write(TypePrimitive);
            _w.Write(TypePrimitive);
            _w.Write(elementClass + "[]");
            _w.Write(GetLibraryId());
            _w.Write(PrimitiveInt32);
            _w.Write(PrimitiveInt32);
        }
        WriteReference(items);
        _w.Write(size);
        _w.Write(version);
    }

    void WriteArray(object?[] items, int id, string elementClass)
    {
        _w.Write(BinaryArray);
        _w.Write(id);
        _w.Write(ArraySingle);
        _w.Write(1);            // rank
        _w.Write(items.Length);
        _w.Write(TypeClass);
        _w.Write(elementClass);
        _w.Write(GetLibraryId());
        int nulls = 0;
        foreach (var item in items)
        {
            if (item is null) { nulls++; continue; }
            WriteNulls(nulls);
            nulls = 0;
            WriteReference(item);
        }
        WriteNulls(nulls);
    }

    void WriteNulls(int count)
    {
        if (count == 0) return;
        if (count == 1) _w.Write(ObjectNull);
        else if (count < 256) { _w.Write(ObjectNullMultiple256); _w.Write((byte)count); }
        else { _w.Write(ObjectNullMultiple); _w.Write(count); }
    }

    void WritePlaylist(Playlist p, int id)
    {
        if (!WriteClassHeader(id, ref _playlistMeta, PlaylistClass, PlaylistMembers))
        {
            _w.Write(TypeString);
            _w.Write(TypePrimitive);
            _w.Write(TypeSystemClass);
            _w.Write(PrimitiveBoolean);
            _w.Write(EntryListClass);
            _w.Write(GetLibraryId());
        }
        WriteString(p._name);
        _w.Write(p._useOrlaVoice);
        WriteReference(p._activationPlaylistDatas);
    }

    void WriteEntry(ActivationPlaylistData e, int id)
    {
        if (!WriteClassHeader(id, ref _entryMeta, EntryClass, EntryMembers))
        {
            _w.Write(TypeClass);
            _w.Write(TypePrimitive);
            _w.Write(ActivationClass);
            _w.Write(GetLibraryId());
            _w.Write(PrimitiveSingle);
            _w.Write(GetLibraryId());
        }
        WriteReference(e._activationData);
        _w.Write(e._time);
    }

    void WriteActivation(ActivationData a, int id)
    {
        if (!WriteClassHeader(id, ref _activationMeta, ActivationClass, ActivationMembers))
        {
            for (int i = 0; i < ActivationMembers.Length; i++)
                _w.Write(i == 14 ? TypePrimitive : TypeString);
            _w.Write(PrimitiveSingle);
            _w.Write(GetLibraryId());
        }
        WriteString(a.Name);
        WriteString(a.Subtext);
        WriteString(a.MainGroup);
        WriteString(a.SubGroup);
        WriteString(a.Tags);
        WriteString(a.Type);
        WriteString(a.Audio);
        WriteString(a.Voice);
        WriteString(a.Scene);
        WriteString(a.Text);
        WriteString(a.Description);
        WriteString(a.frequencyDone);
        WriteString(a.zerazirevaBuildOnly);
        WriteString(a.Volume);
        _w.Write(a.VolumeAdjustment);
        WriteString(a.QuantumScanner);
        WriteString(a.LocationScanner);
    }

    /// <summary>
    /// Writes ClassWithId for a class already written (returns true), or the start of its full
    /// record up to the member types, which the caller writes (returns false).
    /// </summary>
    bool WriteClassHeader(int id, ref int meta, string className, string[] members)
    {
        if (meta != 0)
        {
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(meta);
            return true;
        }
        meta = id;
        _w.Write(ClassWithMembersAndTypes);
        WriteClassInfo(id, className, members);
        return false;
    }

    void WriteClassInfo(int id, string className, string[] members)
    {
        _w.Write(id);
        _w.Write(className);
        _w.Write(members.Length);
        foreach (var m in members) _w.Write(m);
    }

    int GetLibraryId() => _ids[_library];

    void WriteString(string? s)
    {
        if (s is null) { _w.Write(ObjectNull); return; }
        int id = GetId(s, out bool isNew);
        if (isNew)
        {
            _w.Write(BinaryObjectString);
            _w.Write(id);
            _w.Write(s);
        }
        else
        {
            _w.Write(MemberReference);
            _w.Write(id);
        }
    }

    void WriteReference(object? o)
    {
        if (o is null) { _w.Write(ObjectNull); return; }
        int id = GetId(o, out bool isNew);
        if (isNew) _pending.Enqueue(o);
        _w.Write(MemberReference);
        _w.Write(id);
    }

    /// <summary>A growable byte buffer on pooled arrays, with the format's little-endian and length-prefixed writes.</summary>
    sealed class ByteBuffer
    {
        byte[] _buffer = ArrayPool<byte>.Shared.Rent(4096);
        int _length;

        public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

        Span<byte> Take(int count)
        {
            if (_buffer.Length - _length < count)
            {
                var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + count));
                _buffer.AsSpan(0, _length).CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(_buffer);
                _buffer = bigger;
            }
            var span = _buffer.AsSpan(_length, count);
            _length += count;
            return span;
        }

        public void Write(byte value) => Take(1)[0] = value;
        public void Write(bool value) => Take(1)[0] = value ? (byte)1 : (byte)0;
        public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);
        public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

        /// <summary>A length-prefixed string: its UTF-8 byte count in 7-bit groups, then the bytes.</summary>
        public void Write(string value)
        {
            int count = Utf8.GetByteCount(value);
            uint n = (uint)count;
            while (n >= 0x80) { Write((byte)(n | 0x80)); n >>= 7; }
            Write((byte)n);
            Utf8.GetBytes(value, Take(count));
        }

        public void Release()
        {
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = Array.Empty<byte>();
            _length = 0;
        }
    }
}
