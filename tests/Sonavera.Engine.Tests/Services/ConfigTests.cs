/*
 * Checks how AppConfig merges a JSON file, environment variables and command-line arguments, and
 * how it turns the merged text into typed values. The command line wins over the environment,
 * which wins over the file, and the merge works key by key. Typed getters fall back to the
 * caller's default when a value is missing or cannot be read. Most tests pass in their own
 * variables and arguments; the last one goes through the real process environment and the static
 * Config class.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Services;

public class ConfigTests
{
    /// <summary>
    /// The real environment stays out of the tests that use this, so each sees just the variables
    /// it lists.
    /// </summary>
    static Dictionary<string, string?> Env(params (string k, string v)[] vars) => vars.ToDictionary(v => v.k, v => (string?)v.v);

    [Theory]
    [InlineData(false, false, false, "default")]
    [InlineData(true, false, false, "file")]
    [InlineData(false, true, false, "env")]
    [InlineData(true, true, false, "env")]
    [InlineData(true, false, true, "cmd")]
    [InlineData(true, true, true, "cmd")]
    public void Command_line_beats_environment_beats_file(bool inFile, bool inEnv, bool onCmd, string expected)
    {
        using var tmp = new TempDir();
        var path = tmp[AppConfig.FileName];
        File.WriteAllText(path, inFile ? """{ "FeedbackAddress": "file", "Other": "kept" }""" : """{ "Other": "kept" }""");
        // The prefixed name differs in case from the key and must still match. The unprefixed
        // entry carries another value, so picking it up would fail the test.
        var env = inEnv ? Env(("SONAVERA_feedbackaddress", "env"), ("FeedbackAddress", "unprefixed")) : Env();
        var args = onCmd ? new[] { "--FEEDBACKADDRESS=cmd" } : Array.Empty<string>();

        var c = new AppConfig(path, env, args);

        Assert.Equal(expected, c.GetString("FeedbackAddress", "default"));
        // A key set only in the file survives overrides of other keys, and is found in another
        // case.
        Assert.Equal("kept", c.GetString("other"));
    }

    [Fact]
    public void Command_line_forms_and_nested_keys()
    {
        using var tmp = new TempDir();
        var path = tmp[AppConfig.FileName];
        // The comment and the trailing comma are not strict JSON; the reader has to accept both.
        File.WriteAllText(path, """
            {
              // the form services
              "Forms": { "ContactUrl": "http://file/contact", "Retries": 2 },
              "Links": [ "http://a/", "http://b/" ],
              "Beta": true,
            }
            """);
        // A double underscore stands for the colon between levels, so this overrides
        // Forms:ContactUrl and leaves Forms:Retries to the file.
        var env = Env(("SONAVERA_Forms__ContactUrl", "http://env/contact"));
        // An option followed by another option is a true switch, but "-1.5" has a single dash and
        // is taken as the value of scale. "--empty=" already has its value, an empty one, so the
        // word after it belongs to no option.
        var args = new[] { "--headless", "--frames", "30", "--scale", "-1.5", "--Beta=false", "--Links:1", "http://c/", "--empty=", "stray" };

        var c = new AppConfig(path, env, args);

        Assert.True(c.GetBool("headless"));
        Assert.Equal(30, c.GetInt("frames"));
        Assert.Equal(-1.5f, c.GetFloat("scale"));
        Assert.False(c.GetBool("Beta", true));
        Assert.Equal("", c.GetString("empty", "x"));
        Assert.Equal("http://env/contact", c.GetString("Forms:ContactUrl"));
        Assert.Equal(2, c.GetInt("forms:retries"));
        Assert.Equal(new Uri("http://a/"), c.GetUri("Links:0"));
        // Array elements are keyed by index, so the command line can replace element 1 and leave
        // element 0 from the file.
        Assert.Equal(new Uri("http://c/"), c.GetUri("Links:1"));
        Assert.Equal("command line", c.SourceOf("links:1"));
        Assert.False(c.HasKey("stray"));
    }

    [Fact]
    public void A_missing_file_is_quiet_and_a_broken_one_is_logged_and_ignored()
    {
        using var tmp = new TempDir();
        using var f = new EngineFixture();
        var missing = new AppConfig(tmp["nope.json"], Env(), Array.Empty<string>(), f.Rt.Logger);
        Assert.Equal(new Uri(AppConfig.DefaultContentBaseUrl), missing.ContentBaseUrl);
        Assert.Empty(f.Logs);

        var path = tmp[AppConfig.FileName];
        // The text breaks off after ContentBaseUrl is complete. That key must still be absent,
        // which shows the file is taken whole or not at all.
        File.WriteAllText(path, """{ "ContentBaseUrl": "http://file.example/", "Forms": { "ContactUrl": """);
        var broken = new AppConfig(path, Env(("SONAVERA_Beta", "on")), Array.Empty<string>(), f.Rt.Logger);

        Assert.Equal(new Uri(AppConfig.DefaultContentBaseUrl), broken.ContentBaseUrl);
        Assert.False(broken.HasKey("ContentBaseUrl"));
        Assert.True(broken.GetBool("Beta"));       // the other sources still count
        Assert.Contains(f.Logs, l => l.Type == LogType.Error && l.Message.Contains(path) && l.Message.Contains("broken"));
    }

    [Theory]
    [InlineData("int", "12x", "an integer")]
    [InlineData("int", "1.5", "an integer")]
    [InlineData("float", "1,5", "a number")]
    [InlineData("float", "NaN", "a number")]
    [InlineData("bool", "maybe", "true or false")]
    [InlineData("uri", "/relative/path", "an absolute address")]
    [InlineData("uri", "C:\\data\\x", "an absolute address")]
    public void A_value_of_the_wrong_type_gives_the_default_and_one_warning(string kind, string raw, string what)
    {
        using var f = new EngineFixture();
        var c = new AppConfig(null, Env(("SONAVERA_K", raw)), null, f.Rt.Logger);
        // Asking twice shows that the default comes back each time while the warning is logged
        // once.
        for (int i = 0; i < 2; i++)
        {
            switch (kind)
            {
                case "int": Assert.Equal(7, c.GetInt("K", 7)); break;
                case "float": Assert.Equal(7f, c.GetFloat("K", 7f)); break;
                case "bool": Assert.True(c.GetBool("K", true)); break;
                default: Assert.Null(c.GetUri("K")); break;
            }
        }
        var warning = Assert.Single(f.Logs);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains($"is not {what}", warning.Message);
        // The message names the variable as it was set, prefix included, so a user can find the
        // source of the bad value.
        Assert.Contains("SONAVERA_K", warning.Message);
    }

    [Theory]
    [InlineData(null, "http://127.0.0.1:8080/")]
    [InlineData("https://content.example/base", "https://content.example/base/")]
    [InlineData("https://content.example/base/", "https://content.example/base/")]
    [InlineData("http://127.0.0.1:9000", "http://127.0.0.1:9000/")]
    [InlineData("ftp://content.example/", "http://127.0.0.1:8080/")]
    [InlineData("content.example", "http://127.0.0.1:8080/")]
    public void The_content_base_url_is_http_and_ends_with_a_slash(string? value, string expected)
    {
        // Null means the option is left out. An ftp address or one without a scheme is rejected in
        // favour of the default.
        var args = value is null ? Array.Empty<string>() : new[] { "--ContentBaseUrl", value };
        var c = new AppConfig(null, null, args);
        Assert.Equal(expected, c.ContentBaseUrl.AbsoluteUri);
        // The closing slash matters when resolving relative addresses: without it, "base" would be
        // replaced by "QRV" instead of being kept in front of it.
        Assert.Equal(expected + "QRV/uploads/Activations.csv", new Uri(c.ContentBaseUrl, "QRV/uploads/Activations.csv").AbsoluteUri);
    }

    [Fact]
    public void The_process_environment_and_the_runtime_facade()
    {
        // The random part keeps the name from clashing with a variable already set, and the
        // finally block removes it again, since the environment belongs to the whole test process.
        var name = "SONAVERA_TestKey" + Guid.NewGuid().ToString("N");
        Environment.SetEnvironmentVariable(name, "from-env");
        try
        {
            using var f = new EngineFixture();
            f.Rt.SetService(AppConfig.FromProcess(new[] { "--Answer", "42" }, f.Rt.Logger));
            // The range cuts off the prefix, leaving the key as the configuration knows it.
            Assert.Equal("from-env", Config.GetString(name["SONAVERA_".Length..]));
            Assert.Equal(42, Config.GetInt("answer"));
            Assert.Equal(new Uri(AppConfig.DefaultContentBaseUrl), Config.ContentBaseUrl);
        }
        finally { Environment.SetEnvironmentVariable(name, null); }
    }
}
