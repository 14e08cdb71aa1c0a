using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// What a host calls to build and run the app: the services from the command line (folders,
/// configuration, start options), the scenes and templates, the app's own script steps, and then
/// the main scene (build index 0), whose first frame starts the log file and the intro.
/// </summary>
public static class App
{
    /// <summary>The start options of one run.</summary>
    public sealed class Options
    {
        /// <summary>Start at the Earth view (no title screen).</summary>
        public bool SkipIntro;
    }

    /// <summary>
    /// Work the start would otherwise wait for, begun on workers before the window opens (the host
    /// calls it first): the browser's header pictures, and the XML reader with the runtime's
    /// resource strings, which load once and slowly on first use (the reader asks for an encoding's
    /// name when it reads the grid file's declaration).
    /// </summary>
    public static void WarmUp()
    {
        BrowserLayout.DrawHeaderPicturesAhead();
        Task.Run(static () =>
        {
            using var reader = System.Xml.XmlReader.Create(new StringReader("<?xml version=\"1.0\" encoding=\"UTF-8\"?><warm/>"));
            while (reader.Read()) { }
        });
    }

    /// <summary>Sets up <paramref name="rt"/> from the command line: services, scenes, templates and script steps.</summary>
    public static void Configure(Runtime rt, IReadOnlyList<string> args)
    {
        rt.MakeCurrent();
        rt.SetService(AppFolders.FromCommandLine(args, rt.Logger));
        rt.SetService(AppConfig.FromProcess(args, rt.Logger));
        rt.SetService(new Options { SkipIntro = args.Contains("--skip-intro") });
        // The interface kit's groups speak through the voice player.
        rt.SetService(new UIVoice((clip, delay) => VoiceAudioManager.PlayAudio(clip, delay)));
        // The Earth's day and night maps decode while the main scene is built and the Earth scene loads.
        AssetPrefetch.Of(rt).Texture(AppFolders.For(rt).ResolveAsset(EarthScene.EarthTexturePath));
        AssetPrefetch.Of(rt).Texture(AppFolders.For(rt).ResolveAsset(EarthScene.NightTexturePath));
        // So do the short sounds and the browser's header pictures, which would hold up the build.
        PlaybackLayout.DecodeSoundsAhead(rt);
        BrowserLayout.DrawHeaderPicturesAhead();
        RegisterTemplates();
        RegisterScenes();
        MainLogic.RegisterScriptSteps(rt);
    }

    /// <summary>The built-in templates: list rows and groups, the browser's groups and buttons.</summary>
    public static void RegisterTemplates()
    {
        GroupTemplates.Register();
        BrowserLayout.RegisterTemplates();
        CatalogueLayout.RegisterTemplates();
        FeedsLayout.RegisterTemplates();
    }

    /// <summary>The build list: the main scene (0) and the Earth scene (1).</summary>
    public static void RegisterScenes()
    {
        MainScene.Register();
        EarthScene.Register();
    }

    /// <summary>Builds the main scene.</summary>
    public static Scene Start(Runtime rt)
    {
        rt.MakeCurrent();
        var scene = SceneLoader.Load(MainScene.BuildIndex);
        if (AppConfig.For(rt).GetBool(StartupProbe.ConfigKey)) new SceneObject("Startup Probe").AddComponent<StartupProbe>();
        return scene;
    }

    /// <summary>Configures <paramref name="rt"/> from <paramref name="args"/> and builds the main scene.</summary>
    public static Scene Build(Runtime rt, IReadOnlyList<string> args)
    {
        Configure(rt, args);
        return Start(rt);
    }
}
