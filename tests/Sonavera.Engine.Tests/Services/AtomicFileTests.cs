/*
 * Checks that AtomicFile either replaces a file whole or leaves the old one untouched. New content
 * goes to a temporary path first and takes the real name once it is complete, so the failure tests
 * break one step and then look at the old file and at what is left behind. The theories run the
 * same check through every way of passing content. The attribute at the end skips the read-only
 * test where the system does not enforce permissions.
 */
using System.Runtime.Versioning;
using System.Text;

namespace Sonavera.Engine.Tests.Services;

public class AtomicFileTests
{
    /// <summary>Each way of handing over the content, writing "new" into the given path.</summary>
    public static TheoryData<string> Writers() => new() { "bytes", "text", "stream", "file" };

    /// <summary>
    /// Maps a name from Writers to its overload. A null tempPath leaves the choice of temporary
    /// name to AtomicFile. A name added to Writers without a case here throws, so it can't pass
    /// untested.
    /// </summary>
    static void WriteNew(string how, string path, string? tempPath = null)
    {
        switch (how)
        {
            case "bytes": AtomicFile.Write(path, Encoding.UTF8.GetBytes("new"), tempPath); break;
            case "text": AtomicFile.WriteText(path, "new", tempPath); break;
            case "stream": AtomicFile.Write(path, s => s.Write("new"u8), tempPath); break;
            case "file": AtomicFile.WriteFile(path, t => File.WriteAllText(t, "new"), tempPath); break;
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// Looks through all subfolders and counts folders as well as files. The whole path is
    /// searched, so a test folder with ".tmp" in its own path would match too.
    /// </summary>
    static string[] Leftovers(TempDir dir) =>
        Directory.GetFileSystemEntries(dir.Path, "*", SearchOption.AllDirectories)
            .Where(p => p.Contains(".tmp", StringComparison.Ordinal)).ToArray();

    [Theory, MemberData(nameof(Writers))]
    public void Replaces_the_old_file_and_makes_missing_folders(string how)
    {
        using var dir = new TempDir();
        var old = dir["kept.txt"];
        // Longer than "new" on purpose: writing over the old bytes without cutting the file would
        // leave a tail that the comparison catches.
        File.WriteAllText(old, "old content that is longer");
        WriteNew(how, old);
        Assert.Equal("new", File.ReadAllText(old));

        // Neither a nor a/b exists yet, so the write has to make both levels.
        var fresh = dir["a/b/fresh.txt"];
        WriteNew(how, fresh);
        Assert.Equal("new", File.ReadAllText(fresh));
        Assert.Empty(Leftovers(dir));
        // ReadAllText drops a byte order mark silently, so the raw bytes are checked for one.
        Assert.False(File.ReadAllBytes(fresh).AsSpan().StartsWith(Encoding.UTF8.Preamble));
    }

    [Fact]
    public void A_write_that_fails_half_way_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        using var dir = new TempDir();
        var path = dir["data.bin"];
        File.WriteAllText(path, "old");
        var cause = new IOException("disk full");

        var ex = Assert.Throws<AtomicWriteException>(() => AtomicFile.Write(path, s =>
        {
            // Some bytes are written before the failure, so there is a partial temporary file to
            // clean up.
            s.Write("half of the new"u8);
            throw cause;
        }));

        // An IOException is wrapped: the same object becomes the inner exception, its message is
        // kept and the target path is added for the caller.
        Assert.Same(cause, ex.InnerException);
        Assert.Equal("disk full", ex.Message);
        Assert.Equal(path, ex.Path);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Leftovers(dir));
    }

    [Fact]
    public void A_fault_of_the_writer_itself_is_raised_as_it_is_and_cleaned_up()
    {
        using var dir = new TempDir();
        var path = dir["data.bin"];
        File.WriteAllText(path, "old");

        // Assert.Throws wants the exact type, so this fails if a fault in the callback is wrapped
        // as AtomicWriteException, as an IOException would be.
        Assert.Throws<InvalidOperationException>(() => AtomicFile.Write(path, s =>
        {
            s.Write("partial"u8);
            throw new InvalidOperationException("bad record");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Leftovers(dir));
    }

    [Theory, MemberData(nameof(Writers))]
    public void A_folder_where_the_file_should_be_fails_and_is_left_as_found(string how)
    {
        using var dir = new TempDir();
        var path = dir["taken"];
        Directory.CreateDirectory(path);
        // With a file inside, the folder also shows whether its contents survive the failed write.
        File.WriteAllText(Path.Join(path, "inside"), "x");

        var ex = Assert.Throws<AtomicWriteException>(() => WriteNew(how, path));

        Assert.Equal(path, ex.Path);
        Assert.Equal("x", File.ReadAllText(Path.Join(path, "inside")));
        Assert.Empty(Leftovers(dir));
    }

    [Fact]
    public void A_folder_at_the_temporary_path_fails_the_write_and_stays()
    {
        using var dir = new TempDir();
        var path = dir["settings.json"];
        File.WriteAllText(path, "old");
        // Blocks the place where the temporary file would go, so the write fails before the old
        // file is touched.
        Directory.CreateDirectory(AtomicFile.TempPathFor(path));

        Assert.Throws<AtomicWriteException>(() => AtomicFile.WriteText(path, "new"));

        Assert.Equal("old", File.ReadAllText(path));
        // Clean-up after a failure must not remove something that the write did not make itself.
        Assert.True(Directory.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_given_temporary_name_is_used_and_removed()
    {
        using var dir = new TempDir();
        var path = dir["shot.png"];
        // A caller may want its own name, here one that still ends in .png for a writer that goes
        // by the extension.
        var temp = dir[".shot.tmp.png"];
        string? seen = null;

        AtomicFile.WriteFile(path, t => { seen = t; File.WriteAllText(t, "png"); }, temp);

        Assert.Equal(temp, seen);
        Assert.Equal("png", File.ReadAllText(path));
        Assert.False(File.Exists(temp));
    }

    [NeedsPermissionsFact, UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_fails_the_write_and_keeps_the_old_file()
    {
        using var dir = new TempDir();
        var folder = dir["locked"];
        Directory.CreateDirectory(folder);
        var path = Path.Join(folder, "playlists.bin");
        File.WriteAllText(path, "old");
        // Without the write bit no temporary file can be made in the folder, while reading and
        // listing still work for the assertions below.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Throws<AtomicWriteException>(() => AtomicFile.WriteText(path, "new"));
            Assert.Equal("old", File.ReadAllText(path));
            Assert.Equal(new[] { path }, Directory.GetFileSystemEntries(folder));
        }
        finally
        {
            // Given back even when an assertion fails, since the temporary folder could not be
            // deleted otherwise.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void TryWrite_logs_the_callers_line_and_answers_false()
    {
        using var dir = new TempDir();
        var path = dir["taken"];
        Directory.CreateDirectory(path);
        var logger = new Logger();
        var lines = new List<LogEntry>();
        logger.SetHandlers(lines.Add);

        // The message callback is for failures. Had this success logged "unused", the single-line
        // check below would fail.
        Assert.True(AtomicFile.TryWriteText(dir["ok.txt"], "new", logger, ex => "unused"));
        // The callback receives the exception, so the caller words the line and chooses its level,
        // and no exception gets out.
        Assert.False(AtomicFile.TryWriteText(path, "new", logger, ex => $"not saved: {ex.Path}", LogType.Warning));

        var line = Assert.Single(lines);
        Assert.Equal((LogType.Warning, "not saved: " + path), (line.Type, line.Message));
        Assert.Equal("new", File.ReadAllText(dir["ok.txt"]));
    }
}

/// <summary>
/// A test that needs file permissions to be enforced: skipped where they are not (a root user
/// writes into a read-only folder all the same).
/// </summary>
public sealed class NeedsPermissionsFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a fact whose Skip is set. Windows returns first, so the probe with its Unix
    /// calls never runs there.
    /// </summary>
    public NeedsPermissionsFactAttribute()
    {
        if (OperatingSystem.IsWindows()) { Skip = "Unix file modes only."; return; }
        if (PermissionsIgnored()) Skip = "File permissions are not enforced for this user (root).";
    }

    [UnsupportedOSPlatform("windows")]
    static bool PermissionsIgnored()
    {
        // Tries it out instead of asking for the user's name: makes a folder without the write bit
        // and writes into it. Success means that permissions are ignored. The random name keeps
        // parallel runs apart.
        var probe = Path.Join(Path.GetTempPath(), "sonavera-perm-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try { File.WriteAllText(Path.Join(probe, "x"), "x"); return true; }
            catch (UnauthorizedAccessException) { return false; }
            catch (IOException) { return false; }
        }
        finally
        {
            // The write bit has to come back before the delete, which otherwise could not remove
            // what the folder holds.
            File.SetUnixFileMode(probe, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(probe, recursive: true);
        }
    }
}
