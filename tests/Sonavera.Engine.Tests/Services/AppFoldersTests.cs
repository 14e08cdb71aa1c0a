/*
 * Checks where the data and assets folders lie and which file names may be resolved inside them.
 * Name tests run the same input through both folders and expect either a full path below the
 * folder or null with a warning. Location tests cover the platform defaults, the command-line
 * option and the runtime's Application paths. Temporary folders and a made-up environment keep
 * most of these checks independent of the machine they run on.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Services;

public class AppFoldersTests
{
    // null expected = refused
    [Theory]
    [InlineData("Activations.csv", "Activations.csv")]
    [InlineData("sub/file.txt", "sub/file.txt")]
    [InlineData("sub\\file.txt", "sub/file.txt")]
    [InlineData("a/../b.txt", "b.txt")]
    [InlineData("./x.bin", "x.bin")]
    [InlineData("..hidden", "..hidden")]
    [InlineData("../x", null)]
    [InlineData("..\\x", null)]
    [InlineData("a/../../x", null)]
    [InlineData("..", null)]
    [InlineData(".", null)]
    [InlineData("a/..", null)]
    [InlineData("../data2/x", null)]          // a sibling whose name starts with the folder's name
    [InlineData("/etc/passwd", null)]
    [InlineData("\\\\server\\share\\x", null)]
    [InlineData("C:\\x", null)]
    [InlineData("C:x", null)]
    [InlineData("file.txt:stream", null)]
    [InlineData("x\0y", null)]
    [InlineData("x\ny", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    public void Names_from_content_stay_inside_their_folder(string? name, string? expected)
    {
        using var tmp = new TempDir();
        using var f = new EngineFixture();
        var folders = new AppFolders(tmp["data"], tmp["assets"], f.Rt.Logger);

        // Both folders must follow the same rules, so each name is tried against each of them.
        var data = folders.ResolveData(name);
        var asset = folders.ResolveAsset(name);

        if (expected is null)
        {
            Assert.Null(data);
            Assert.Null(asset);
            // One warning for each of the two refusals; a name that is accepted logs nothing.
            Assert.Equal(2, f.Logs.Count(l => l.Type == LogType.Warning && l.Message.StartsWith("Refused file name")));
        }
        else
        {
            // The result is normalised: "a/../b.txt" ends as b.txt directly in the folder.
            // "..hidden" stays whole, because its dots are part of a name and not a step up.
            Assert.Equal(Path.GetFullPath(Path.Join(tmp["data"], expected)), data);
            Assert.Equal(Path.GetFullPath(Path.Join(tmp["assets"], expected)), asset);
            Assert.Empty(f.Logs);
        }
    }

    [Fact]
    public void The_data_folder_is_made_when_first_asked_for()
    {
        using var tmp = new TempDir();
        var folders = new AppFolders(tmp["deep/er/data"], tmp["assets"]);
        // Constructing AppFolders must not touch the disk; reading DataDir below creates the
        // folder along with its missing parents.
        Assert.False(Directory.Exists(tmp["deep/er/data"]));

        Assert.Equal(Path.GetFullPath(tmp["deep/er/data"]), folders.DataDir);
        Assert.True(Directory.Exists(tmp["deep/er/data"]));
        Assert.False(Directory.Exists(tmp["assets"]));   // the assets folder is only read, never made
    }

    /// <summary>
    /// A relative or empty XDG value counts as unset and falls back to the home folder. macOS
    /// ignores the variable, and Windows uses APPDATA with its own fallback below home.
    /// </summary>
    [Theory]
    [InlineData(AppFolders.HostOs.Linux, "/xdg", null, "/xdg/Sonavera")]
    [InlineData(AppFolders.HostOs.Linux, "relative/xdg", null, "/home/u/.local/share/Sonavera")]
    [InlineData(AppFolders.HostOs.Linux, "", null, "/home/u/.local/share/Sonavera")]
    [InlineData(AppFolders.HostOs.Linux, null, null, "/home/u/.local/share/Sonavera")]
    [InlineData(AppFolders.HostOs.MacOS, "/xdg", null, "/home/u/Library/Application Support/Sonavera")]
    [InlineData(AppFolders.HostOs.Windows, null, "/roaming", "/roaming/Sonavera")]
    [InlineData(AppFolders.HostOs.Windows, null, null, "/home/u/AppData/Roaming/Sonavera")]
    internal void The_default_data_folder_follows_the_platform(AppFolders.HostOs os, string? xdg, string? appData, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        // Variables come through a function, so each platform's rule can be tested on any system
        // without changing the real environment.
        var dir = AppFolders.DefaultDataDir(os, k => env.GetValueOrDefault(k), "/home/u");
        // Path joining may use backslashes, depending on the system running the test, so they are
        // evened out first.
        Assert.Equal(expected, dir.Replace('\\', '/'));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--data-dir", "DIR" }, true)]
    [InlineData(new[] { "--data-dir=DIR", "--frames", "3" }, true)]
    [InlineData(new[] { "--frames", "3" }, false)]
    [InlineData(new[] { "--data-dir" }, false)]     // no value: the default
    public void The_command_line_can_move_the_data_folder(string[] args, bool moved)
    {
        using var tmp = new TempDir();
        // Attribute arguments must be constants, so DIR marks the spot where the real temporary
        // path goes.
        var withDir = args.Select(a => a.Replace("DIR", tmp["d"])).ToArray();
        var folders = AppFolders.FromCommandLine(withDir);
        // DataDirPath is compared because reading DataDir would create the folder, which for the
        // unmoved cases is the user's real default one.
        Assert.Equal(moved ? Path.GetFullPath(tmp["d"]) : Path.GetFullPath(AppFolders.DefaultDataDir()), folders.DataDirPath);
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.GetFullPath(AppFolders.DefaultAssetsDir)), folders.AssetsDir);
    }

    [Fact]
    public void Application_paths_read_the_runtime_folders()
    {
        using var tmp = new TempDir();
        using var f = new EngineFixture();
        // The folders are registered as a runtime service first, since Application and
        // AppFolders.Current look them up there.
        f.Rt.SetService(new AppFolders(tmp["data"], tmp["assets"]));
        Assert.Equal(Path.GetFullPath(tmp["data"]), Application.persistentDataPath);
        Assert.Equal(Path.GetFullPath(tmp["assets"]), Application.streamingAssetsPath);
        Assert.Same(f.Rt.GetService<AppFolders>(), AppFolders.Current);
    }
}
