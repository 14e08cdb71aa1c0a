/*
 * FeedSite runs the real content server inside the test process, so feed tests can fetch files and
 * post forms over HTTP without leaving the machine. The constructor starts the server and learns
 * its address; tests then put files under the root, pass Args to the app, and look at the request
 * log or the recorded postings. Dispose stops the server and removes its folder. TestPng builds
 * small valid pictures in memory for it to serve.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Sonavera.ContentServer;

namespace Sonavera.Tests.Feeds;

/// <summary>
/// The content server on a free port of 127.0.0.1 serving a temporary folder, with its form
/// postings recorded in a folder of their own (<c>--forms</c>). <see cref="Args"/> points every
/// outside address of the app at it.
/// </summary>
public sealed class FeedSite : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-feeds-").FullName;
    readonly WebApplication _app;

    public const string Account = "acc123";
    public const string List = "list456";

    public string Root => Path.Combine(_dir, "root");
    public string FormsDir => Path.Combine(_dir, "forms");
    public string BaseUrl { get; }
    /// <summary>
    /// The server adds lines from its own threads while a test reads, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public FeedSite()
    {
        Directory.CreateDirectory(Path.Combine(Root, "QRV", "uploads"));
        // Port 0 lets the system choose a free port, so the real address can be read only after
        // the server has started.
        _app = ContentServerHost.Build(["--root", Root, "--urls", "http://127.0.0.1:0", "--forms", FormsDir], Requests.Enqueue);
        _app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = _app.Urls.Single().TrimEnd('/');
    }

    /// <summary>The app's settings for this server: the form endpoints, the text feed and the chart.</summary>
    public string[] Args =>
    [
        $"--FormResponseUrl={BaseUrl}/forms/d/e/test/formResponse",
        $"--MailingListSubscribeUrl={BaseUrl}/lists/subscribe/post",
        $"--MailingListAccountId={Account}", $"--MailingListListId={List}",
        $"--TextFeedUrl={BaseUrl}/web/whatsnew.txt",
        $"--SchumannChartUrl={BaseUrl}/charts/chart.png",
    ];

    public void Put(string path, byte[] bytes)
    {
        // The path has to be relative: Path.Combine drops Root when the second part is rooted.
        // Missing folders are created and an existing file is replaced.
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Put(string path, string text) => Put(path, Encoding.UTF8.GetBytes(text));

    public void Remove(string path) => File.Delete(Path.Combine(Root, path));

    /// <summary>How many finished requests named this path.</summary>
    public int Count(string path)
    {
        // A client can have its answer before the server has logged the request, so this waits
        // briefly for the line to arrive.
        Thread.Sleep(50);
        // The path must be followed by a space or a question mark, so a longer path that merely
        // begins with it is not counted.
        return Requests.Count(l => l.Contains(" " + path + " ", StringComparison.Ordinal) || l.Contains(" " + path + "?", StringComparison.Ordinal));
    }

    /// <summary>One recorded posting: which endpoint, its query identifiers and its fields in order.</summary>
    public sealed record Posting(string Endpoint, string? U, string? Id, (string Name, string Value)[] Fields);

    public List<Posting> Postings()
    {
        var file = Path.Combine(FormsDir, FormPostings.FileName);
        // No file means that nothing has been posted yet.
        if (!File.Exists(file)) return new();
        return File.ReadAllLines(file).Where(l => l.Length > 0).Select(l =>
        {
            using var doc = JsonDocument.Parse(l);
            var r = doc.RootElement;
            // Each field is a name and value pair in an array, which keeps order and repeated
            // names. ToArray reads them at once, before the JSON document is disposed.
            var fields = r.GetProperty("fields").EnumerateArray().Select(p => (p[0].GetString()!, p[1].GetString()!)).ToArray();
            return new Posting(r.GetProperty("endpoint").GetString()!, r.GetProperty("u").GetString(), r.GetProperty("id").GetString(), fields);
        }).ToList();
    }

    public void Dispose()
    {
        // The server has to stop before its folder is deleted. A file still in use then leaves the
        // folder behind and does not fail the test.
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}

/// <summary>A plain PNG writer for test pictures (8-bit RGB, no filtering).</summary>
public static class TestPng
{
    public static byte[] Make(int width, int height, Func<int, int, (byte r, byte g, byte b)>? colour = null)
    {
        // The default is a gradient: a width of 3 gives red values 0, 127 and 255. Math.Max avoids
        // dividing by zero when a side is one pixel.
        colour ??= (x, y) => ((byte)(x * 255 / Math.Max(1, width - 1)), (byte)(y * 255 / Math.Max(1, height - 1)), 128);
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with its filter type, 0 for none, so a row takes 1 + 3 * width
            // bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++)
            {
                var (r, g, b) = colour(x, y);
                raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b);
            }
        }
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, as that writes the end of the
        // stream; leaveOpen keeps packed usable.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);

        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)width);
        BigEndian(ihdr, 4, (uint)height);
        // Eight bits a sample and colour type 2, plain RGB. The three bytes left at zero choose
        // the standard compression and filtering and no interlacing.
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data. IEND therefore
    /// has length 0 but still a checksum over its four letters.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[4];
        BigEndian(head, 0, (uint)data.Length);
        s.Write(head);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BigEndian(head, 0, Crc(typed));
        s.Write(head);
    }

    /// <summary>
    /// PNG stores numbers with the highest byte first: 300 becomes 00 00 01 2C.
    /// </summary>
    static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked bit by bit from the lowest bit, with the register
    /// inverted at the start and the end.
    /// </summary>
    static uint Crc(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
