/*
 * Checks the packaged sound files against the names that ask for them, and then the files
 * themselves. Names come from three places: a fixed list, the guide clip list of the voice script
 * and the rows of the catalogue. The frequency loops are also checked the other way, from file to
 * row. The format check reads the identification of every Ogg file, while only a few voice clips
 * are decoded to measure their length and loudness.
 */
namespace Sonavera.Tests.Content;

/// <summary>Every audio file the app asks for is packaged, and every packaged one is sound Ogg Vorbis.</summary>
public class AudioAssetTests
{
    static ContentFiles.Catalogue Catalogue => ContentFiles.Activations.Value;

    /// <summary>Clip names the app plays by fixed name.</summary>
    public static TheoryData<string> FixedClips => new()
    {
        "Tutorial_firstStartUp", "MeetNyla", "KaLEIALOHACLIP", "PleaseRunFrequenciesBeforePyramids", "VRN",
        "Scanner/Vexa_Scanning_Sequence", "Scanner/Vexa_PodScanning", "Scanner/Vexa_PodScanningComplete",
        "Scanner/Vexa_ScanningComplete_Sequence_01", "Scanner/Vexa_ScanningComplete_Sequence_02",
        "Scanner/Vexa_ScanningComplete_Sequence_03", "Scanner/Vexa_ScanningComplete_Sequence_04",
        "Scanner/Vexa_ScanningCompleteRecommendedFrequencies",
        "Scanner/Vexa_ScanningLocation01", "Scanner/Vexa_ScanningLocation02",
        "Scanner/Vexa_LocationScanComplete01", "Scanner/Vexa_LocationScanComplete02", "Scanner/Vexa_LocationScanComplete03",
        // names the scenes give to the intention requests, the information pages, the beta notice,
        // the pyramid tone, the star songs and the button sounds
        "PleaseSetIntention", "PleaseSetIntention_Frequency", "PleaseSetIntention_LightPacket",
        "Information_General", "Information_Tutorial", "Tutorial_Welcome", "ThankYouBeta", "PyramidTone",
        "Sounds/StarSong01", "Sounds/StarSong02", "Sounds/StarSong03",
        "Sounds/ButtonOpen01", "Sounds/ButtonOpen02", "Sounds/ButtonClose01", "Sounds/ButtonClose02",
    };

    [Theory]
    [MemberData(nameof(FixedClips))]
    public void A_clip_played_by_name_is_packaged(string clip)
    {
        Assert.True(File.Exists(ContentFiles.AssetOgg(clip)), $"assets/{clip}.ogg missing");
    }

    [Fact]
    public void Every_guide_clip_listed_for_the_voice_script_is_packaged()
    {
        // Each entry is a clip name, a colon and more text. A line that is neither empty nor a
        // comment needs its colon, because without one the slice below throws.
        var lines = File.ReadAllLines(Path.Combine(ContentFiles.Tools, "audio", "guide-clips.txt"))
            .Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        // `Assert.All` passes on an empty list, so a minimum count is needed to notice a list that
        // was emptied or misread.
        Assert.True(lines.Count >= 30);
        Assert.All(lines, l => Assert.True(File.Exists(ContentFiles.AssetOgg(l[..l.IndexOf(':')])), l));
    }

    [Fact]
    public void Every_audio_stem_and_every_voice_text_has_its_file()
    {
        Assert.All(Catalogue.Rows, r => Assert.True(File.Exists(ContentFiles.AssetOgg(r["Audio"])), $"{r["Name"]}: assets/{r["Audio"]}.ogg missing"));
        // A null, an empty cell and the word "Null" all mean that the entry has no voice text, so
        // no file is expected for it.
        var voiced = Catalogue.Rows.Where(r => r["Voice"] is { Length: > 0 } v && v != "Null").ToList();
        Assert.True(voiced.Count >= 30);
        Assert.All(voiced, r => Assert.True(File.Exists(Path.Combine(ContentFiles.Assets, r["Name"] + "_voiceText.ogg")), $"{r["Name"]}_voiceText.ogg missing"));
    }

    [Fact]
    public void No_loop_is_left_that_no_entry_plays()
    {
        // The comparison is case-sensitive, so a file whose name differs from its Audio cell only
        // in case is reported as unused, even where the file system would open it.
        var stems = Catalogue.Rows.Select(r => r["Audio"]).ToHashSet(StringComparer.Ordinal);
        var packaged = Directory.GetFiles(Path.Combine(ContentFiles.Assets, "Frequencies"), "*.ogg")
            .Select(f => "Frequencies/" + Path.GetFileNameWithoutExtension(f));
        Assert.All(packaged, s => Assert.Contains(s, stems));
    }

    public static TheoryData<string> AllOggFiles()
    {
        var data = new TheoryData<string>();
        // Sorting by ordinal value and using forward slashes gives the cases the same names and
        // order on every system.
        foreach (var f in Directory.GetFiles(ContentFiles.Assets, "*.ogg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(ContentFiles.Assets, f).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(AllOggFiles))]
    public void Each_packaged_ogg_file_is_vorbis_at_44_1_kHz(string relative)
    {
        var id = OggFiles.ReadIdentification(Path.Combine(ContentFiles.Assets, relative));
        Assert.Equal(44100, id.SampleRate);
        Assert.InRange(id.Channels, 1, 2);
    }

    [Fact]
    public void Voice_clips_are_mono_and_of_speaking_length()
    {
        // Takes six files from the top folder, in whatever order the file system lists them, so
        // the sample may differ between machines. The two guide clips are always included.
        var voices = Directory.GetFiles(ContentFiles.Assets, "*_voiceText.ogg").Take(6)
            .Concat(new[] { "MeetNyla", "Scanner/Vexa_ScanningComplete_Sequence_01" }.Select(ContentFiles.AssetOgg));
        Assert.All(voices, f =>
        {
            var s = OggFiles.Decode(f);
            Assert.Equal(1, s.Channels);
            Assert.InRange(s.Seconds, 1.0, 40.0);
            // Levelled to about -9 dBFS while speaking; the whole clip, pauses and all, a little lower.
            Assert.InRange(OggFiles.RmsDb(s), -16, -8);
        });
    }

    [Fact]
    public void The_whole_audio_set_stays_small()
    {
        var bytes = Directory.GetFiles(ContentFiles.Assets, "*.ogg", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        // The limit is 41,943,040 bytes, and the total must stay below it. The message divides
        // whole numbers, so a total of 40.9 MiB is shown as 40.
        Assert.True(bytes < 40L * 1024 * 1024, $"{bytes / 1024 / 1024} MiB of audio");
    }
}
