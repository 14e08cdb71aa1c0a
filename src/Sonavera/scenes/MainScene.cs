using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The main scene (build index 0): every controller of the app on its own object, the camera rig,
/// the Earth-side objects and the interface, wired together. Each subsystem builds its own objects
/// through its layout; this only composes them and decides what the main menu's entries do.
/// <code>
/// halvekLogger          the log sink (first, so that the first frame's lines reach the file)
/// App Settings          AppSettings, SoundVolumes, ResolutionHelper
/// CameraControl         the globe camera rig (Main Camera with its picture effects)
/// KrystalStar … Tesseract, MainLogic, ActivationDataLoader
/// PlayerData, Pyramids, Content Files (the owners of published files), Playlists (the store)
/// Audio                 the frequency, voice, star song and button sound players
/// UI                    MasterUI; Popup, Player, Intention, the scanner screen (ScannerManager), Main Menu, Scanner Widget and the menu panels
/// Intro                 the intro manager and its title screen (woken by the menu controller)
/// </code>
/// </summary>
public static class MainScene
{
    public const int BuildIndex = 0;
    public const string SceneName = "Main";
    public const float RestingCameraDistance = 155f;
    /// <summary>The player bar stands over the menu and under the panels, the intention pill and the popup.</summary>
    public const int PlayerSortOrder = 15;

    /// <summary>Registers the main scene under build index 0.</summary>
    public static void Register() => SceneLoader.Register(BuildIndex, SceneName, Build);

    /// <summary>What the scene made, for the app's own checks and the tests.</summary>
    public sealed record Parts(
        MasterUI Master,
        MainMenuManager MainMenu,
        ActivationManager Frequencies,
        LightPacketsManager LightPackets,
        InformationManager Information,
        SettingsManager Settings,
        SearchManager Search,
        WidgetToggler ScannerWidget,
        PopupManager Popup,
        MediaPlayerManager Player,
        IntroManager Intro,
        MainLogic MainLogic,
        ActivationDataLoader Catalogue,
        CameraControl Camera,
        halvekLogger Logger,
        TextLabel LogText);

    static void Build(Scene scene) => Compose(Runtime.Current);

    /// <summary>Builds the scene's objects into the scene being built (or the active scene).</summary>
    public static Parts Compose(Runtime rt)
    {
        var options = rt.GetService<App.Options>() ?? new App.Options();

        var logger = new SceneObject("halvekLogger").AddComponent<halvekLogger>();

        var settingsObject = new SceneObject("App Settings");
        settingsObject.AddComponent<AppSettings>();
        settingsObject.AddComponent<SoundVolumes>();
        settingsObject.AddComponent<Shortcuts>();
        // The desktop app opens in the window the host made; full screen is a choice in settings.
        settingsObject.AddComponent<ResolutionHelper>(r => r.IsFullscreen = false);

        var camera = CameraControl.BuildRig(null, RestingCameraDistance);
        EarthScene.FaceStartView(camera);
        var post = camera._mainCamera!.GetComponent<PostProcessing>()!;
        camera._mainCamera.sceneObject.AddComponent<CameraPlatformSpecificOptions>(c =>
        {
            c._postBehaviour = post;
            c._desktopProfile = DesktopProfile();
            c._mobileProfile = MobileProfile();
        });
        SettingsLayout.ApplyStoredEffects(post.profile);

        var companions = EarthScene.BuildCompanions();

        new SceneObject("PlayerData").AddComponent<PlayerData>();
        new SceneObject("Media Keys").AddComponent<MediaKeys>();
        new SceneObject("Read Aloud").AddComponent<ReadAloud>();
        RemoteFileLayout.Build();

        // ---- the interface ---------------------------------------------------------------------------
        var ui = new SceneObject("UI");
        var popup = PopupLayout.Build(ui.transform);
        var playerCanvas = UIFactory.Canvas("Player", PlayerSortOrder, ui.transform);
        var playback = PlaybackLayout.Build(playerCanvas.transform, new SceneObject("Audio").transform);
        IntentionLayout.Build(ui.transform);
        var scannerScreen = ScannerLayout.Build(ui.transform, camera._mainCamera!.transform);

        static MasterUI? M() => MasterUI.instance;
        var frequencies = BrowserLayout.BuildActivationPanel(ui.transform, "Frequencies Panel", "Frequencies", () => M()?.CloseActivations());
        var lightPackets = BrowserLayout.BuildLightPacketsPanel(ui.transform, () => M()?.CloseLightPackets());
        var information = InformationLayout.Build(ui.transform, () => M()?.CloseInformation());
        var settings = SettingsLayout.Build(ui.transform, () => M()?.CloseSettings());
        var search = BuildSearchPanel(ui.transform);
        var playlists = PlaylistScreensLayout.Build(ui.transform);
        PyramidLayout.Build(companions.Pyramids, ui.transform);
        PyramidScannerLayout.Build(ui.transform);
        PingLinesLayout.Build(companions.Pyramids.transform);
        var moon = MoonLayout.Build(ui.transform, () => M()?.CloseMoon());
        var betaLog = BetaLogManager.Build(ui.transform, () => M()?.CloseBetaLog());
        if (RemoteFileUpdates.IsBetaBuild)
            new SceneObject("Beta").AddComponent<Beta>(b => b._betaPopupTimer = AppConfig.Current.GetFloat(Beta.PopupSecondsKey, Beta.DefaultPopupSeconds));
        var widget = MenuLayout.BuildScannerWidget(ui.transform, () => scannerScreen.ShowUIScanner(), () => MainLogic._instance?.ScanEarth());

        var entries = new List<MenuLayout.Entry>
        {
            new("Frequencies", "Fr", UIPalette.Accent, () => M()?.OpenActivations()),
            new("Light Packets", "LP", UIPalette.Ruby, () => M()?.OpenLightPackets()),
            new("Playlists", "Pl", UIPalette.Amethyst, () => M()?.OpenPlaylists()),
            new("Locations", "Lo", UIPalette.GroupGreen, () => M()?.OpenSearch()),
            new("Quantum Scanner", "QS", UIPalette.Gold, () => scannerScreen.ShowUIScanner()),
            new("Messages", "Me", UIPalette.GroupBlue, () => NotificationRSS.instance?.Toggle()),
            new("Moon", "Mo", UIPalette.Luminescence, () => M()?.OpenMoon()),
            new("Schumann", "Sc", UIPalette.Accent, () => SchumannResonanceManager.instance?.ShowOrHide()),
            new("Information", "In", UIPalette.TextSecondary, () => M()?.OpenInformation()),
            new("Settings", "Se", UIPalette.TextSecondary, () => M()?.OpenSettings()),
        };
        var subEntries = new List<MenuLayout.Entry>
        {
            new(MasterUI.WisdomKeepersTitle, "", UIPalette.Amethyst, () => { M()?.CloseVexaSubMenu(); M()?.OpenWisdomKeepers(); }),
            new("Beta Log", "", UIPalette.TextSecondary, () => { M()?.CloseVexaSubMenu(); M()?.OpenBetaLog(); }),
        };
        var menu = MenuLayout.BuildMainMenu(ui.transform, entries, subEntries, () => M()?.ToggleVexaSubMenu());
        var feeds = FeedsLayout.Build(ui.transform, menu.Entries.FirstOrDefault(b => b.name == "Messages"), information);
        SchumannLayout.Build(ui.transform);
        BuildTutorial(menu, information);

        // ---- the flow --------------------------------------------------------------------------------
        var catalogue = CatalogueLayout.Build(null, frequencies._content);
        var intro = IntroLayout.Build(null, options.SkipIntro, companions.Tesseract);
        var mainLogic = EarthScene.BuildMainFlow(null, catalogue, intro, companions);
        EarthScene.BuildSpirit(null, camera);
        new SceneObject("Screen Flash").AddComponent<ScreenFlash>();
        // A development tool: F12 writes pictures of the main camera at the store sizes into the app data folder.
        new SceneObject("Hi-Res Shots").AddComponent<ExportPNGforAllPlatforms>(e => e.screenshots =
        [
            new ScreenshotTemplate { name = "Phone", resWidth = 1242, resHeight = 2688 },
            new ScreenshotTemplate { name = "Tablet", resWidth = 2048, resHeight = 1536 },
            new ScreenshotTemplate { name = "Desktop", resWidth = 2560, resHeight = 1440 },
        ]);
        // The playlist store comes after the catalogue: the included playlists name its entries.
        new SceneObject("Playlists").AddComponent<Playlists>(p => p._playlistSOs = IncludedPlaylists.CreateAssets(ActivationDataLoader.GetActivationDataFromName));

        var master = ui.AddComponent<MasterUI>(m =>
        {
            m._searchManager = search;
            m._introManager = intro;
            m._mainMenuManager = menu.Manager;
            m._informationManager = information;
            m._moonPanel = moon;
            m._betaLogManager = betaLog;
            m._settingsMenuManager = settings.Manager;
            m._activationManager = frequencies;
            m._playlistsManager = playlists.Manager;
            m._lightPacketsManager = lightPackets;
            m._popupManager = popup;
            m._scannerWidgetToggle = widget;
            m._VexaSubMenu = menu.SubMenu;
            m._wisdomKeepersManager = feeds.Wisdom;
        });
        logger._text = settings.LogText;

        return new Parts(master, menu.Manager, frequencies, lightPackets, information, settings.Manager, search, widget,
            popup, playback.Player, intro, mainLogic, catalogue, camera, logger, settings.LogText);
    }

    /// <summary>
    /// The spoken tutorial: a welcome, then one step per main menu entry, played on the entry's first
    /// press after the tutorial has started; the information panel's tutorial page can start it.
    /// </summary>
    static TutorialManager BuildTutorial(MenuLayout.MainMenuParts menu, InformationManager information)
    {
        (string Entry, string Clip)[] steps =
        [
            ("Frequencies", "Tutorial_Frequencies"), ("Light Packets", "Tutorial_LightPackets"), ("Playlists", "Tutorial_Playlists"),
            ("Locations", "Tutorial_Locations"), ("Quantum Scanner", "Tutorial_QuantumScanner"), ("Messages", "Tutorial_Messages"),
            ("Moon", "Tutorial_Moon"), ("Schumann", "Tutorial_Schumann"), ("Settings", "Tutorial_Settings"),
        ];
        var list = new List<Tutorial> { new() { _baseTutorialClip = "Tutorial_Welcome" } };
        foreach (var (entry, clip) in steps)
            if (menu.Entries.FirstOrDefault(b => b.sceneObject.name == entry) is { } button)
                list.Add(new Tutorial { _baseTutorialClip = clip, _delay = 0.4f, _buttonTrigger = button });
        var tutorial = new SceneObject("TutorialManager").AddComponent<TutorialManager>(t => t._introTutorials = list.ToArray());
        if (information._tutorial != null)
            SheetLayout.WideButton("Start Tour", information._tutorial.transform, "Start the tour", () =>
            {
                MasterUI.instance?.CloseInformation();
                TutorialManager.StartBaseTutorial();
            });
        return tutorial;
    }

    /// <summary>The location search panel; its list of places joins it with the globe's location search.</summary>
    static SearchManager BuildSearchPanel(Transform parent)
    {
        var sheet = SheetLayout.BuildSheet("Locations Panel", "Locations", parent, () => MasterUI.instance?.CloseSearch());
        LocationsLayout.Build(sheet);
        var search = sheet.Root.AddComponent<SearchManager>(s => s._canvas = sheet.Canvas);
        SheetLayout.AddSlide(sheet);
        return search;
    }

    static PostProcessingProfile DesktopProfile() => new()
    {
        name = "Desktop",
        bloom = { enabled = true, intensity = 1.0f, threshold = 0.55f, softKnee = 0.6f, radius = 4.5f },
        antialiasing = { enabled = true },
    };

    static PostProcessingProfile MobileProfile() => new()
    {
        name = "Mobile",
        bloom = { enabled = true, intensity = 0.8f, threshold = 0.6f, softKnee = 0.5f, radius = 3f },
        antialiasing = { enabled = false },
    };
}
