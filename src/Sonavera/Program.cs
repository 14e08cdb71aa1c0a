using Sonavera.Engine;

namespace Sonavera;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 60;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n)) frames = n;
        using var rt = new Runtime();
        var host = new HeadlessHost(rt);
        host.RunFrames(frames);
        rt.Logger.Write(LogType.Log, $"Ran {rt.Time.FrameCount} frames.");
        return rt.UnhandledExceptions == 0 ? 0 : 1;
    }
}
