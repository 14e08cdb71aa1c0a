using System.Diagnostics;

namespace Sonavera.Desktop.Tests.Audio;

/// <summary>
/// A private PulseAudio server for one test: its own home, runtime folder and socket in a
/// temporary folder (so parallel runs never meet), one null sink whose monitor can be recorded,
/// and anonymous access on the socket. <see cref="Environment"/> points a child process at it.
/// Disposing stops the server and anything still recording, and removes the folder.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string SinkName = "sonavera_test";
    public const int Rate = 44100, Channels = 2;

    readonly string _dir;
    readonly Process _server;
    readonly List<Process> _children = new();

    public string Socket { get; }
    public string Address => "unix:" + Socket;

    SoundServer(string dir, Process server, string socket)
    {
        _dir = dir;
        _server = server;
        Socket = socket;
    }

    /// <summary>Whether the server and its tools are installed.</summary>
    public static string? MissingTools()
    {
        var missing = new[] { "pulseaudio", "pactl", "parec" }.Where(t => FindOnPath(t) == null).ToArray();
        return missing.Length == 0 ? null
            : $"The listening tests need {string.Join(", ", missing)}: apt-get install pulseaudio pulseaudio-utils (bash .ci/run does it).";
    }

    /// <summary>Starts the server and waits (up to 15 s) until its sink is there.</summary>
    public static SoundServer Start()
    {
        if (MissingTools() is { } missing) throw new InvalidOperationException(missing);
        var dir = Directory.CreateTempSubdirectory("sonavera-pulse-").FullName;
        Directory.CreateDirectory(Path.Combine(dir, "home"));
        var run = Directory.CreateDirectory(Path.Combine(dir, "run")).FullName;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var socket = Path.Combine(run, "native");

        var psi = Tool("pulseaudio", dir);
        foreach (var a in new[]
        {
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-module-loading=no",
            "--log-target=stderr", "--log-level=error",
            "-L", $"module-null-sink sink_name={SinkName} rate={Rate} channels={Channels}",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
        }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("pulseaudio did not start.");
        var log = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        var server = new SoundServer(dir, p, socket);
        try
        {
            var until = DateTime.UtcNow.AddSeconds(15);
            while (true)
            {
                if (p.HasExited) throw new InvalidOperationException($"pulseaudio ended with code {p.ExitCode}: {log}");
                if (File.Exists(socket) && server.Pactl("list", "short", "sinks").Contains(SinkName)) return server;
                if (DateTime.UtcNow > until) throw new TimeoutException($"pulseaudio's sink did not appear within 15 s: {log}");
                Thread.Sleep(100);
            }
        }
        catch
        {
            server.Dispose();
            throw;
        }
    }

    /// <summary>The variables that send a child process's sound here (and keep it from starting a server of its own).</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?>
    {
        ["PULSE_SERVER"] = Address,
        ["PULSE_SINK"] = SinkName,
        ["HOME"] = Path.Combine(_dir, "home"),
        ["XDG_RUNTIME_DIR"] = Path.Combine(_dir, "run"),
    };

    string Pactl(params string[] args)
    {
        var psi = Tool("pactl", _dir);
        psi.ArgumentList.Add("--server=" + Address);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(5000))
        {
            p.Kill();
            return "";
        }
        return output.Result;
    }

    /// <summary>Starts recording the sink's monitor: 16-bit little-endian stereo at 44.1 kHz.</summary>
    public Recorder Record()
    {
        var psi = Tool("parec", _dir);
        foreach (var a in new[] { "--server=" + Address, "-d", SinkName + ".monitor", "--format=s16le", $"--rate={Rate}", $"--channels={Channels}", "--raw", "--latency-msec=20" })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("parec did not start.");
        lock (_children) _children.Add(p);
        return new Recorder(p);
    }

    static ProcessStartInfo Tool(string name, string dir)
    {
        var psi = new ProcessStartInfo(name)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["HOME"] = Path.Combine(dir, "home");
        psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(dir, "run");
        psi.Environment.Remove("PULSE_SERVER");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        return psi;
    }

    static string? FindOnPath(string name)
    {
        foreach (var d in (System.Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
            if (File.Exists(Path.Combine(d, name))) return Path.Combine(d, name);
        return null;
    }

    public void Dispose()
    {
        lock (_children)
            foreach (var c in _children) Stop(c);
        Stop(_server);
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(3000);
        }
        catch (InvalidOperationException) { }
        p.Dispose();
    }

    /// <summary>
    /// A running parec: the bytes arrive on a background task. <see cref="FramesSoFar"/> marks a
    /// moment in the recording (e.g. when the app logs that a clip starts).
    /// </summary>
    public sealed class Recorder
    {
        readonly Process _p;
        readonly MemoryStream _data = new();
        readonly Task _reader;

        internal Recorder(Process p)
        {
            _p = p;
            p.StandardError.ReadToEndAsync();
            _reader = Task.Run(async () =>
            {
                var buf = new byte[8192];
                var s = p.StandardOutput.BaseStream;
                int n;
                while ((n = await s.ReadAsync(buf)) > 0)
                    lock (_data) _data.Write(buf, 0, n);
            });
        }

        /// <summary>Stereo frames recorded so far.</summary>
        public long FramesSoFar
        {
            get { lock (_data) return _data.Length / (2 * Channels); }
        }

        /// <summary>Stops recording and returns the sound as mono samples in -1..1 (left and right averaged).</summary>
        public float[] Stop()
        {
            try { if (!_p.HasExited) _p.Kill(); } catch (InvalidOperationException) { }
            _reader.Wait(TimeSpan.FromSeconds(5));
            byte[] bytes;
            lock (_data) bytes = _data.ToArray();
            var mono = new float[bytes.Length / 4];
            for (int i = 0; i < mono.Length; i++)
            {
                int l = (short)(bytes[4 * i] | bytes[4 * i + 1] << 8), r = (short)(bytes[4 * i + 2] | bytes[4 * i + 3] << 8);
                mono[i] = (l + r) / 65536f;
            }
            return mono;
        }
    }
}
