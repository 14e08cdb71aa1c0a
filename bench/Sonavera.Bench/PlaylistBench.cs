using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// Saving and loading the user playlist file with 100 playlists of 20 entries (entries drawn from a
/// catalogue of 200 activations). Each group has a baseline: the raw file write or read of the same
/// bytes, so the ratio is what the format and the atomic replace cost on top of the file system.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class PlaylistBench
{
    Runtime _rt = null!;
    Playlists _store = null!;
    List<Playlist> _playlists = null!;
    byte[] _bytes = null!;
    string _folder = null!;
    string _rawPath = null!;
    readonly MemoryStream _buffer = new();

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("sonavera-bench-").FullName;
        _rawPath = Path.Combine(_folder, "raw.bin");
        _rt = new Runtime();
        _rt.Logger.SetHandlers();
        _store = new SceneObject("Playlists").AddComponent<Playlists>(p => p._dataFolder = _folder);

        var catalogue = Enumerable.Range(0, 200).Select(i => new ActivationData
        {
            Name = "Activation " + i, Subtext = i % 3 == 0 ? "" : null, MainGroup = "Quantum Aeon", SubGroup = "None",
            Type = "Frequency", Audio = "activation_" + i, Voice = "Breathe in and let the tone carry you. " + i,
            Scene = "BasicFrequencyVisualization", Text = new string('t', 200), Description = "A calm tone.",
            frequencyDone = "x", Volume = "", VolumeAdjustment = 1f, QuantumScanner = i % 4 == 0 ? "x" : "",
        }).ToArray();
        _playlists = new List<Playlist>();
        for (int p = 0; p < 100; p++)
        {
            var playlist = new Playlist("Playlist " + p);
            for (int e = 0; e < 20; e++) playlist.AddActivation(catalogue[(p * 13 + e * 7) % catalogue.Length], 300);
            _playlists.Add(playlist);
        }
        _store.SerializeSimple(Playlists.UserPlaylistFile, _playlists);
        _bytes = File.ReadAllBytes(Path.Combine(_folder, Playlists.UserPlaylistFile));
        File.WriteAllBytes(_rawPath, _bytes);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Save")]
    public void RawFileWrite() => File.WriteAllBytes(_rawPath, _bytes);

    [Benchmark, BenchmarkCategory("Save")]
    public void SaveUserPlaylists() => _store.SerializeSimple(Playlists.UserPlaylistFile, _playlists);

    [Benchmark(Baseline = true), BenchmarkCategory("Load")]
    public byte[] RawFileRead() => File.ReadAllBytes(_rawPath);

    [Benchmark, BenchmarkCategory("Load")]
    public List<Playlist> LoadUserPlaylists() => _store.DeserializeSimple(Playlists.UserPlaylistFile);

    [Benchmark(Baseline = true), BenchmarkCategory("Codec")]
    public long Encode()
    {
        _buffer.SetLength(0);
        PlaylistFileWriter.Write(_buffer, _playlists);
        return _buffer.Length;
    }

    [Benchmark, BenchmarkCategory("Codec")]
    public List<Playlist> Decode() => PlaylistFileReader.Read(_bytes, out _);

    /// <summary>The record decoding alone, without making playlists: the share of <see cref="Decode"/> that is the decoder's.</summary>
    [Benchmark, BenchmarkCategory("Codec")]
    public object DecodeRecordsOnly() => System.Formats.Nrbf.NrbfDecoder.Decode(new MemoryStream(_bytes, writable: false));
}
