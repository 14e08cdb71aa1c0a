using System.Diagnostics;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

namespace Sonavera.ContentServer;

/// <summary>
/// A static file server for the published content folder: `--root DIR` (default "content")
/// is served read-only under "/", so DIR/QRV/uploads/Activations.csv is at
/// /QRV/uploads/Activations.csv. Only GET and HEAD of files inside the root with a known type
/// are answered; every request is logged with its status, size and time. The form postings of
/// the app (<see cref="FormPostings"/>) are the only POSTs taken; `--forms DIR` records them.
/// </summary>
public static class ContentServerHost
{
    /// <summary>Content types of the files the app fetches, and of the other packaged kinds.</summary>
    public static readonly IReadOnlyDictionary<string, string> ContentTypes = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        [".csv"] = "text/csv; charset=utf-8",
        [".tsv"] = "text/tab-separated-values; charset=utf-8",
        [".kml"] = "application/vnd.google-earth.kml+xml; charset=utf-8",
        [".xml"] = "application/xml; charset=utf-8",
        [".txt"] = "text/plain; charset=utf-8",
        [".json"] = "application/json; charset=utf-8",
        [".ogg"] = "audio/ogg",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".html"] = "text/html; charset=utf-8",
    };

    /// <summary>
    /// Builds the server from command-line arguments (`--root`, `--urls` and any host option).
    /// <paramref name="requestLog"/>, when given, receives each request line too.
    /// </summary>
    public static WebApplication Build(string[] args, Action<string>? requestLog = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        // one line per request is written below; the framework's own request lines would repeat it
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var rootSetting = builder.Configuration["root"] ?? "content";
        var root = Path.GetFullPath(rootSetting);
        if (!Directory.Exists(root))
            throw new ArgumentException($"content root \"{root}\" does not exist");

        string? formsDir = null;
        if (builder.Configuration["forms"] is { Length: > 0 } formsSetting)
        {
            formsDir = Path.GetFullPath(formsSetting);
            Directory.CreateDirectory(formsDir);
        }

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("ContentServer");
        var rootPrefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;

        app.Use(async (context, next) =>
        {
            var watch = Stopwatch.StartNew();
            var request = context.Request;
            var endpoint = HttpMethods.IsPost(request.Method) ? FormPostings.EndpointOf(request.Path.Value) : null;
            var refusal = endpoint != null ? 0 : Refuse(request.Method, request.Path.Value, rootPrefix);
            if (endpoint != null)
                await FormPostings.Handle(context, endpoint, formsDir, log);
            else if (refusal != 0)
            {
                context.Response.StatusCode = refusal;
                if (refusal == StatusCodes.Status405MethodNotAllowed)
                    context.Response.Headers.Allow = "GET, HEAD";
            }
            else
            {
                context.Response.OnStarting(() =>
                {
                    context.Response.Headers.CacheControl = "no-cache";
                    return Task.CompletedTask;
                });
                await next(context);
            }
            var line = $"{request.Method} {request.Path}{request.QueryString} -> {context.Response.StatusCode}" +
                       $" ({context.Response.ContentLength?.ToString() ?? "-"} bytes, {watch.Elapsed.TotalMilliseconds:0.0} ms)" +
                       $" from {context.Connection.RemoteIpAddress}";
            log.LogInformation("{Line}", line);
            requestLog?.Invoke(line);
        });

        var types = new FileExtensionContentTypeProvider();
        foreach (var (ext, type) in ContentTypes) types.Mappings[ext] = type;
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(root),
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
        });
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            log.LogInformation("Serving {Root} at {Urls}", root, string.Join(", ", app.Urls));
            if (formsDir != null) log.LogInformation("Form postings are recorded in {File}", Path.Combine(formsDir, FormPostings.FileName));
        });
        return app;
    }

    /// <summary>
    /// The status for a request that must not reach the files, or 0 to serve it: only GET and
    /// HEAD, and only paths that stay inside the root once resolved (no "..", no backslashes,
    /// no control characters).
    /// </summary>
    internal static int Refuse(string method, string? path, string rootPrefix)
    {
        if (!HttpMethods.IsGet(method) && !HttpMethods.IsHead(method))
            return StatusCodes.Status405MethodNotAllowed;
        path ??= "/";
        if (path.Contains('\\') || path.Any(char.IsControl))
            return StatusCodes.Status400BadRequest;
        var segments = path.Split('/');
        if (segments.Any(s => s is ".." or "."))
            return StatusCodes.Status403Forbidden;
        string full;
        try
        {
            full = Path.GetFullPath(Path.Combine(rootPrefix, path.TrimStart('/')));
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return StatusCodes.Status400BadRequest;
        }
        var inside = full.StartsWith(rootPrefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal)
                     || full + Path.DirectorySeparatorChar == rootPrefix;
        return inside ? 0 : StatusCodes.Status403Forbidden;
    }
}
