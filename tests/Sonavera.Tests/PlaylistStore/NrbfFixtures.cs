using System.Text;

namespace Sonavera.Tests.PlaylistStore;

/// <summary>
/// Playlist files assembled record by record, following the MS-NRBF document, in arrangements
/// that the standard serializer does not produce but a reader must take: class records without
/// member types, objects written inline where they are first used and referred back to later,
/// item arrays as object arrays, other ways of writing runs of nulls, another library name, a
/// member the application does not know and members that are missing.
/// <para>
/// Every arrangement holds the same graph: playlist "Calm" (voice on) with two entries of one
/// shared activation (300 s and 120 s), and playlist "" (voice off) with no entries; the root
/// list's item array has <see cref="Arrangement.NullRun"/> nulls after the two playlists.
/// </para>
/// </summary>
public static class NrbfFixtures
{
    public enum Nulls { AsTheStandardSerializer, AlwaysObjectNullMultiple, OneObjectNullEach }

    public sealed record Arrangement(bool Typed = true, bool Inline = false, bool ObjectArrayItems = false,
        int NullRun = 2, Nulls NullStyle = Nulls.AsTheStandardSerializer)
    {
        public override string ToString() =>
            $"{(Typed ? "typed" : "untyped")}, {(Inline ? "inline, referred back" : "referred before written")}, " +
            $"{(ObjectArrayItems ? "object array items" : "typed array items")}, {NullRun} nulls {NullStyle}";
    }

    public const string Library = "SomeOtherWriter, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null";
    const string PlaylistClass = "halvek.Activations.Playlist";
    const string EntryClass = "halvek.Activations.ActivationPlaylistData";
    const string PlaylistList = "System.Collections.Generic.List`1[[" + PlaylistClass + ", " + Library + "]]";
    const string EntryList = "System.Collections.Generic.List`1[[" + EntryClass + ", " + Library + "]]";
    const int Lib = 2;

    /// <summary>A member: its name and how it is typed ('s' string, 'b' bool, 'i' int, 'f' float,
    /// 'c' class, 'S' system class, 'A' array of a class, 'O' object array).</summary>
    record struct M(string Name, char Kind, string? Class = null);

    public static byte[] Build(Arrangement a)
    {
        var w = new Writer(a.Typed);
        w.Header(rootId: 1);
        w.Library(Lib, Library);

        M[] PlaylistListMembers = { new("_items", a.ObjectArrayItems ? 'O' : 'A', PlaylistClass), new("_size", 'i'), new("_version", 'i') };
        M[] EntryListMembers = { new("_items", 'A', EntryClass), new("_size", 'i'), new("_version", 'i') };
        M[] PlaylistMembers = { new("_name", 's'), new("_useOrlaVoice", 'b'), new("_activationPlaylistDatas", 'S', EntryList), new("_colour", 's') };
        M[] EntryMembers = { new("_activationData", 'c', "ActivationData"), new("_time", 'f') };
        // No Description and no QuantumScanner; one member the application does not know.
        M[] ActivationMembers =
        {
            new("Name", 's'), new("Subtext", 's'), new("MainGroup", 's'), new("SubGroup", 's'), new("Tags", 's'),
            new("Type", 's'), new("Audio", 's'), new("Voice", 's'), new("Scene", 's'), new("Text", 's'),
            new("frequencyDone", 's'), new("zerazirevaBuildOnly", 's'), new("Volume", 's'),
            new("VolumeAdjustment", 'f'), new("Rating", 'i'), new("LocationScanner", 's'),
        };

        // Root list of playlists.
        w.SystemClass(1, PlaylistList, PlaylistListMembers);
        w.Ref(3); w.Int(2); w.Int(7);

        void Playlist4()
        {
            w.Class(4, PlaylistClass, PlaylistMembers);
            w.Str(20, "Calm"); w.Bool(true);
            if (a.Inline) List6(); else w.Ref(6);
            w.Str(22, "blue");
        }
        void Playlist5()
        {
            w.ClassWithId(5, 4);
            w.Str(21, ""); w.Bool(false);
            if (a.Inline) List7(); else w.Ref(7);
            w.Ref(22);
        }
        void List6() { w.SystemClass(6, EntryList, EntryListMembers); w.Ref(8); w.Int(2); w.Int(2); }
        void List7() { w.ClassWithId(7, 6); w.Ref(9); w.Int(0); w.Int(0); }
        void Entry10() { w.Class(10, EntryClass, EntryMembers); if (a.Inline) Activation12(); else w.Ref(12); w.Float(300f); }
        void Entry11() { w.ClassWithId(11, 10); w.Ref(12); w.Float(120f); }
        void Activation12()
        {
            w.Class(12, "ActivationData", ActivationMembers);
            w.Str(24, "Heart Coherence"); w.Null(); w.Str(25, "Ruby"); w.Str(26, "None"); w.Null();
            w.Str(27, "Frequency"); w.Ref(24); w.Null(); w.Str(28, "BasicFrequencyVisualization"); w.Str(29, "A slow breath.");
            w.Str(30, "x"); w.Null(); w.Str(31, "0.5");
            w.Float(0.5f); w.Int(5); w.Null();
        }

        // Item array of the root list.
        if (a.ObjectArrayItems) w.ArraySingleObject(3, 2 + a.NullRun);
        else w.ClassArray(3, 2 + a.NullRun, PlaylistClass);
        if (a.Inline) { Playlist4(); Playlist5(); } else { w.Ref(4); w.Ref(5); }
        w.Nulls(a.NullRun, a.NullStyle);

        if (!a.Inline)
        {
            Playlist4();
            Playlist5();
            List6();
            List7();
        }
        w.ClassArray(8, 2, EntryClass);
        if (a.Inline) { Entry10(); Entry11(); } else { w.Ref(10); w.Ref(11); }
        w.ClassArray(9, 0, EntryClass);
        if (!a.Inline)
        {
            Entry10();
            Entry11();
            Activation12();
        }
        w.End();
        return w.ToArray();
    }

    /// <summary>Writes MS-NRBF records. Untyped class records carry their primitive values as MemberPrimitiveTyped records.</summary>
    sealed class Writer
    {
        readonly MemoryStream _ms = new();
        readonly BinaryWriter _w;
        readonly bool _typed;

        public Writer(bool typed)
        {
            _typed = typed;
            _w = new BinaryWriter(_ms, new UTF8Encoding(false));
        }

        public byte[] ToArray() { _w.Flush(); return _ms.ToArray(); }

        public void Header(int rootId) { _w.Write((byte)0); _w.Write(rootId); _w.Write(-1); _w.Write(1); _w.Write(0); }
        public void Library(int id, string name) { _w.Write((byte)12); _w.Write(id); _w.Write(name); }
        public void End() => _w.Write((byte)11);

        public void Class(int id, string name, M[] members) => ClassRecord(id, name, members, system: false);
        public void SystemClass(int id, string name, M[] members) => ClassRecord(id, name, members, system: true);

        void ClassRecord(int id, string name, M[] members, bool system)
        {
            _w.Write((byte)(_typed ? (system ? 4 : 5) : (system ? 2 : 3)));
            _w.Write(id);
            _w.Write(name);
            _w.Write(members.Length);
            foreach (var m in members) _w.Write(m.Name);
            if (_typed)
            {
                foreach (var m in members)
                    _w.Write(m.Kind switch { 's' => (byte)1, 'b' or 'i' or 'f' => (byte)0, 'S' => (byte)3, 'c' or 'A' => (byte)4, 'O' => (byte)5, _ => throw new ArgumentException() });
                foreach (var m in members)
                {
                    switch (m.Kind)
                    {
                        case 'b': _w.Write((byte)1); break;
                        case 'i': _w.Write((byte)8); break;
                        case 'f': _w.Write((byte)11); break;
                        case 'S': _w.Write(m.Class!); break;
                        case 'c': _w.Write(m.Class!); _w.Write(Lib); break;
                        case 'A': _w.Write(m.Class! + "[]"); _w.Write(Lib); break;
                    }
                }
            }
            if (!system) _w.Write(Lib);
        }

        public void ClassWithId(int id, int metadata) { _w.Write((byte)1); _w.Write(id); _w.Write(metadata); }

        public void ClassArray(int id, int length, string elementClass)
        {
            _w.Write((byte)7); _w.Write(id); _w.Write((byte)0); _w.Write(1); _w.Write(length);
            _w.Write((byte)4); _w.Write(elementClass); _w.Write(Lib);
        }

        public void ArraySingleObject(int id, int length) { _w.Write((byte)16); _w.Write(id); _w.Write(length); }

        public void Str(int id, string value) { _w.Write((byte)6); _w.Write(id); _w.Write(value); }
        public void Ref(int id) { _w.Write((byte)9); _w.Write(id); }
        public void Null() => _w.Write((byte)10);

        public void Bool(bool v) { if (!_typed) { _w.Write((byte)8); _w.Write((byte)1); } _w.Write(v); }
        public void Int(int v) { if (!_typed) { _w.Write((byte)8); _w.Write((byte)8); } _w.Write(v); }
        public void Float(float v) { if (!_typed) { _w.Write((byte)8); _w.Write((byte)11); } _w.Write(v); }

        public void Nulls(int count, Nulls style)
        {
            if (count == 0) return;
            switch (style)
            {
                case NrbfFixtures.Nulls.OneObjectNullEach:
                    for (int i = 0; i < count; i++) Null();
                    break;
                case NrbfFixtures.Nulls.AlwaysObjectNullMultiple:
                    _w.Write((byte)14); _w.Write(count);
                    break;
                default:
                    if (count == 1) Null();
                    else if (count < 256) { _w.Write((byte)13); _w.Write((byte)count); }
                    else { _w.Write((byte)14); _w.Write(count); }
                    break;
            }
        }
    }
}
