/*
 * Turns command-line arguments into a running web application, mapping an ArgumentException raised
 * during the build to a usage message and exit code 2.
 */
namespace Sonavera.ContentServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        WebApplication app;
        try
        {
            app = ContentServerHost.Build(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"ContentServer: {ex.Message}");
            Console.Error.WriteLine("usage: dotnet run --project tools/ContentServer -- --root content --urls http://127.0.0.1:8080 [--forms DIR]");
            return 2;
        }
        // Outside the try, so an ArgumentException thrown while serving is not reported as a usage
        // error.
        await app.RunAsync();
        return 0;
    }
}
