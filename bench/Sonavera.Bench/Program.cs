using BenchmarkDotNet.Running;

namespace Sonavera.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // "heap …" runs the long heap watch (see HeapWatch); anything else goes to BenchmarkDotNet.
        if (args.Length > 0 && args[0] == "heap") return HeapWatch.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
