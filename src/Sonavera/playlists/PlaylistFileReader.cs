using System.Formats.Nrbf;
using System.Globalization;
using System.Reflection;
using System.Reflection.Metadata;
using halvek.Activations;

namespace Sonavera;

/// <summary>
/// Reads a list of playlists from one MS-NRBF object graph. The records are decoded by
/// <see cref="NrbfDecoder"/>; class records without member type information, which it does not
/// take, are first given member types by <see cref="NrbfMemberTypes"/>. Classes are recognised by
/// their names whatever library they name; members that are not known are skipped and missing ones
/// keep their defaults. Objects referred to more than once come back as one shared object.
/// </summary>
internal sealed class PlaylistFileReader
{
    static readonly PayloadOptions Options = new() { UndoTruncatedTypeNames = true };
    /// <summary>
    /// The largest item array taken. A run of nulls lets a few bytes claim a huge array; no real
    /// playlist file comes anywhere near this.
    /// </summary>
    const int MaxItems = 1 << 20;

    readonly Dictionary<SerializationRecordId, object> _made = new();
    /// <summary>Null playlists and entries found inside a list's size, left out of the result.</summary>
    public int SkippedNulls { get; private set; }

    /// <summary>Decodes <paramref name="bytes"/>. Throws when they are not a list of playlists.</summary>
    public static List<Playlist> Read(byte[] bytes, out int skippedNulls)
    {
        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), Options);
        }
        catch (NotSupportedException)
        {
            // Class records without member types: add them and decode again.
            root = NrbfDecoder.Decode(new MemoryStream(NrbfMemberTypes.Fill(bytes), writable: false), Options);
        }
        var reader = new PlaylistFileReader();
        var result = reader.ReadPlaylistList(root as ClassRecord
            ?? throw new InvalidDataException($"the root object is a {root.RecordType}, not a list of playlists"));
        skippedNulls = reader.SkippedNulls;
        return result;
    }

    List<Playlist> ReadPlaylistList(ClassRecord record)
    {
        Expect(record, IsList(record.TypeName, PlaylistFileWriter.PlaylistClass), "a list of playlists");
        return ReadList(record, ReadPlaylist);
    }

    Playlist ReadPlaylist(ClassRecord record)
    {
        Expect(record, record.TypeName.FullName == PlaylistFileWriter.PlaylistClass, "a playlist");
        var p = new Playlist(String(record, "_name") ?? "");
        if (record.HasMember("_useOrlaVoice")) p._useOrlaVoice = record.GetBoolean("_useOrlaVoice");
        if (record.HasMember("_activationPlaylistDatas") && record.GetClassRecord("_activationPlaylistDatas") is { } entries)
            p._activationPlaylistDatas = Shared(entries, r =>
            {
                Expect(r, IsList(r.TypeName, PlaylistFileWriter.EntryClass), "a list of playlist entries");
                return ReadList(r, ReadEntry);
            });
        return p;
    }

    ActivationPlaylistData? ReadEntry(ClassRecord record)
    {
        Expect(record, record.TypeName.FullName == PlaylistFileWriter.EntryClass, "a playlist entry");
        var activation = record.HasMember("_activationData") ? record.GetClassRecord("_activationData") : null;
        if (activation is null) return null;
        float time = record.HasMember("_time") ? record.GetSingle("_time") : 0f;
        return new ActivationPlaylistData(Shared(activation, ReadActivation), time);
    }

    ActivationData ReadActivation(ClassRecord r)
    {
        Expect(r, r.TypeName.FullName == PlaylistFileWriter.ActivationClass, "an activation");
        return new ActivationData
        {
            Name = String(r, "Name"),
            Subtext = String(r, "Subtext"),
            MainGroup = String(r, "MainGroup"),
            SubGroup = String(r, "SubGroup"),
            Tags = String(r, "Tags"),
            Type = String(r, "Type"),
            Audio = String(r, "Audio"),
            Voice = String(r, "Voice"),
            Scene = String(r, "Scene"),
            Text = String(r, "Text"),
            Description = String(r, "Description"),
            frequencyDone = String(r, "frequencyDone"),
            zerazirevaBuildOnly = String(r, "zerazirevaBuildOnly"),
            Volume = String(r, "Volume"),
            VolumeAdjustment = r.HasMember("VolumeAdjustment") ? r.GetSingle("VolumeAdjustment") : 0f,
            QuantumScanner = String(r, "QuantumScanner"),
            LocationScanner = String(r, "LocationScanner"),
        };
    }

    /// <summary>
    /// A list's items up to its size, with the capacity of its item array and its modification
    /// counter as recorded. Nulls inside the size are left out (and counted).
    /// </summary>
    List<T> ReadList<T>(ClassRecord record, Func<ClassRecord, T?> readItem) where T : class
    {
        var itemsRecord = record.HasMember("_items") ? record.GetSerializationRecord("_items") : null;
        var items = itemsRecord switch
        {
            null => Array.Empty<SerializationRecord?>(),
            SZArrayRecord<SerializationRecord> { Length: > MaxItems } array =>
                throw new InvalidDataException($"object {IdOf(record.Id)}: an item array of {array.Length} is too large"),
            SZArrayRecord<SerializationRecord> array => array.GetArray(),
            _ => throw new InvalidDataException($"object {IdOf(record.Id)}: its items are a {itemsRecord.RecordType}, not an array of objects"),
        };
        int size = record.HasMember("_size") ? record.GetInt32("_size") : items.Length;
        if (size < 0 || size > items.Length)
            throw new InvalidDataException($"object {IdOf(record.Id)}: size {size} does not fit its {items.Length} items");

        var list = new List<T>(items.Length);
        for (int i = 0; i < size; i++)
        {
            if (items[i] is null) { SkippedNulls++; continue; }
            if (items[i] is not ClassRecord itemRecord)
                throw new InvalidDataException($"object {IdOf(record.Id)}: item {i} is a {items[i]!.RecordType}");
            var item = Shared(itemRecord, readItem);
            if (item is null) { SkippedNulls++; continue; }
            list.Add(item);
        }
        if (record.HasMember("_version")) ListFields<T>.Version(list) = record.GetInt32("_version");
        return list;
    }

    /// <summary>The object made from <paramref name="record"/>, made once however often it is referred to.</summary>
    T Shared<T>(ClassRecord record, Func<ClassRecord, T> make)
    {
        if (_made.TryGetValue(record.Id, out var made))
            return made is T t ? t : throw new InvalidDataException($"object {IdOf(record.Id)} is used as two different kinds of object");
        var result = make(record);
        if (result is not null) _made[record.Id] = result;
        return result;
    }

    // The decoder keeps an object's number to itself; its one integer field holds it.
    static readonly FieldInfo? IdField = typeof(SerializationRecordId)
        .GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
        .FirstOrDefault(f => f.FieldType == typeof(int));

    /// <summary>The object number of a record as the file gives it.</summary>
    internal static string IdOf(SerializationRecordId id)
        => IdField?.GetValue(id) is int n ? n.ToString(CultureInfo.InvariantCulture) : "(unknown)";

    /// <summary>
    /// The playlists of a damaged file that were stored whole before the damage; none when the
    /// damage cannot be told apart (see <see cref="PlaylistSalvage"/>).
    /// </summary>
    public static List<Playlist> Salvage(byte[] bytes)
    {
        try
        {
            var repaired = PlaylistSalvage.Repair(bytes);
            return repaired is null ? new List<Playlist>() : Read(repaired, out _);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return new List<Playlist>();
        }
    }

    static string? String(ClassRecord r, string member) => r.HasMember(member) ? r.GetString(member) : null;

    static void Expect(ClassRecord record, bool ok, string what)
    {
        if (!ok) throw new InvalidDataException($"object {IdOf(record.Id)} is a {record.TypeName.FullName}, not {what}");
    }

    static bool IsList(TypeName type, string elementClass)
    {
        if (!type.IsConstructedGenericType) return false;
        if (type.GetGenericTypeDefinition().FullName != PlaylistFileWriter.GenericListClass) return false;
        var args = type.GetGenericArguments();
        return args.Length == 1 && args[0].FullName == elementClass;
    }
}
