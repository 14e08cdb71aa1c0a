/*
 * Builds the Linux tarball with the packaging script, unpacks and installs it under a throwaway
 * home, runs the installed command headless and uninstalls it, checking files and exit codes on
 * the way. Run starts each child process with HOME and XDG_DATA_HOME inside that home, so the
 * steps share one directory tree. Their order matters: the command comes from the install, and the
 * uninstall needs the archive unpacked a second time. Dispose removes the tree.
 */
using System.Diagnostics;

namespace Sonavera.Desktop.Tests;

/// <summary>
/// The Linux package as a user gets it: made by the packaging script, unpacked in a temporary home,
/// installed by its own script into the XDG folders, started from the installed command, and removed.
/// </summary>
public sealed class PackageTests : IDisposable
{
    readonly string _home = Directory.CreateTempSubdirectory("sonavera-package-").FullName;

    public void Dispose()
    {
        // A file still in use must not turn a finished test into a failure, so an IOException here
        // is dropped.
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    static string RepoRoot()
    {
        // Climbs from the test binaries' folder, so the result does not depend on the directory
        // the tests are started from.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sonavera.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository root was not found above the tests");
    }

    (int Code, string Out) Run(string file, string workDir, IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workDir };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = _home;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_home, ".local", "share");
        // With no display named in its environment, the app has to manage its headless run without
        // a desktop.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Applied last, so a caller's value replaces one set above.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs; a full pipe with no reader would block the
        // child and it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Kills the whole process tree, since the scripts start programs of their own.
        if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { p.Kill(true); throw new TimeoutException($"{file} {string.Join(' ', args)} ran over five minutes"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_Linux_package_installs_starts_and_uninstalls()
    {
        var root = RepoRoot();
        var made = Run("bash", root, null, "tools/package.sh", "linux-x64");
        Assert.True(made.Code == 0, made.Out);
        // Single throws on no match and on several, so a second linux-x64 tarball left in dist
        // fails the test here.
        var tarball = Directory.GetFiles(Path.Combine(root, "dist"), "sonavera-*-linux-x64.tar.gz").Single();

        var unpacked = Path.Combine(_home, "download");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Run("tar", unpacked, null, "-xzf", tarball).Code);
        var folder = Directory.GetDirectories(unpacked).Single();
        var installed = Run("sh", folder, null, "./install.sh");
        Assert.True(installed.Code == 0, installed.Out);

        var share = Path.Combine(_home, ".local", "share");
        var entry = File.ReadAllText(Path.Combine(share, "applications", "sonavera.desktop"));
        var exe = Path.Combine(share, "sonavera", "app", "Sonavera");
        Assert.Contains("Exec=" + exe, entry);
        Assert.Contains("Icon=sonavera", entry);
        foreach (var size in new[] { 16, 32, 48, 128, 256 })
            Assert.True(File.Exists(Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", "sonavera.png")), $"no {size} px icon");

        // Started from the command the installer made, headless, away from the unpacked folder.
        var command = Path.Combine(_home, ".local", "bin", "sonavera");
        // With the download gone, a command that still pointed into it could not start.
        Directory.Delete(unpacked, recursive: true);
        var ran = Run(command, _home, null, "--headless", "--frames", "30");
        Assert.True(ran.Code == 0, ran.Out);
        Assert.Contains("Ran 30 frames.", ran.Out);
        // The data folder has a capital S and the program folder "sonavera" does not; on a
        // case-sensitive file system they are two folders.
        Assert.True(Directory.Exists(Path.Combine(share, "Sonavera")), "the app keeps its data in the user's XDG data folder");

        // Removing it takes the program and its entries and leaves the user's data.
        Directory.CreateDirectory(unpacked);
        // The uninstaller is the package's own install.sh, which was deleted with the download
        // above.
        Assert.Equal(0, Run("tar", unpacked, null, "-xzf", tarball).Code);
        var removed = Run("sh", Directory.GetDirectories(unpacked).Single(), null, "./install.sh", "--uninstall");
        Assert.True(removed.Code == 0, removed.Out);
        Assert.False(File.Exists(command));
        Assert.False(Directory.Exists(Path.Combine(share, "sonavera", "app")));
        Assert.False(File.Exists(Path.Combine(share, "applications", "sonavera.desktop")));
        Assert.True(Directory.Exists(Path.Combine(share, "Sonavera")));
    }
}
