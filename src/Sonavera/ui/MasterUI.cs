using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The switchboard of the menu panels: at most one panel is up at a time, and the main menu comes
/// back whenever a panel is closed. It also owns the Escape / back key rule, tells whether the
/// pointer is over the interface, and takes the end of the intro.
/// </summary>
public class MasterUI : Behaviour
{
    public const string WisdomKeepersTitle = "Diraza Rizozer";

    public static MasterUI? instance { get => Single<MasterUI>.Value; set => Single<MasterUI>.Value = value; }

    // ---- scene references ---------------------------------------------------------------------------
    public SearchManager? _searchManager;
    public IntroManager? _introManager;
    public MainMenuManager? _mainMenuManager;
    public InformationManager? _informationManager;
    /// <summary>The moon panel.</summary>
    public MenuPanel? _moonPanel;
    public SettingsManager? _settingsMenuManager;
    public PlaylistsManager? _playlistsManager;
    public ActivationManager? _activationManager;
    public LightPacketsManager? _lightPacketsManager;
    public ActivationManager? _quantumChronosManager;
    public ActivationManager? _harmonicGeneratorManager;
    /// <summary>The wisdom keepers panel (any panel behaviour).</summary>
    public Behaviour? _wisdomKeepersManager;
    public PopupManager? _popupManager;
    /// <summary>The beta log panel (any panel behaviour).</summary>
    public Behaviour? _betaLogManager;
    public WidgetToggler? _scannerWidgetToggle;
    public SceneObject? _VexaSubMenu;
    public Menus _currentMenu = Menus.MAIN_MENU;

    protected override void Awake()
    {
        instance = this;
        _introManager?.sceneObject.SetActive(true);
    }

    protected override void Start() => _popupManager?.HidePopup();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- Escape / back --------------------------------------------------------------------------------

    public const string QuitTitle = "Quit";
    public const string QuitBody = "Something is playing. Quit Sonavera and stop it?";

    /// <summary>
    /// Escape (and the back key) closes what is on top first: the dialog (which takes the key
    /// itself), the add-to-playlist popup, the sub-menu, then the panel that is up. Only with
    /// nothing open does the rule of the switchboard hold: Escape opens settings, and Escape on
    /// settings quits (asking first while something plays). Keys typed into a text field are left
    /// to the field.
    /// </summary>
    protected override void Update()
    {
        if (!AppKeys.BackDown) return;
        if (PopupManager.sOwnsEscape()) return;
        if (PlaylistPopupManager.Instance is { IsShown: true } playlistPopup)
        {
            if (!playlistPopup.IsHiding) playlistPopup.HidePopup();
            return;
        }
        if (MediaPlayerManager._instance is { TimerMenuShown: true } player)
        {
            player.HideTimerMenu();
            return;
        }
        if (PlayerVolumeMenu._instance is { Shown: true } volumes)
        {
            volumes.Hide();
            return;
        }
        if (_VexaSubMenu != null && _VexaSubMenu.activeSelf)
        {
            CloseVexaSubMenu();
            return;
        }
        if (CloseTopPanel()) return;
        if (_settingsMenuManager != null && _settingsMenuManager.IsOpen()) QuitAsking();
        else OpenSettings();
    }

    /// <summary>Closes the current panel if it is up (settings excepted: Escape there quits); whether one was closed.</summary>
    bool CloseTopPanel()
    {
        switch (_currentMenu)
        {
            case Menus.LOCATION when IsUp(_searchManager): CloseSearch(); return true;
            case Menus.FREQUENCIES when IsUp(_activationManager): CloseActivations(); return true;
            case Menus.LIGHT_PACKETS when IsUp(_lightPacketsManager): CloseLightPackets(); return true;
            case Menus.QUANTUM_CHRONOS when IsUp(_quantumChronosManager): CloseQuantumChronos(); return true;
            case Menus.HARMONIC_GENERATOR when IsUp(_harmonicGeneratorManager): CloseHarmonicGenerator(); return true;
            case Menus.INFORMATION when IsUp(_informationManager): CloseInformation(); return true;
            case Menus.PLAYLISTS when IsUp(_playlistsManager): ClosePlaylists(); return true;
            case Menus.WISDOM_KEEPERS when _wisdomKeepersManager is { } w && w.sceneObject.activeSelf: CloseWisdomKeepers(); return true;
            default: return false;
        }
    }

    static bool IsUp(MenuPanel? panel) => panel != null && panel.sceneObject.activeSelf && !panel.IsClosing;

    /// <summary>Quits at once when nothing plays; while something plays, asks first.</summary>
    public static void QuitAsking()
    {
        bool playing = MediaPlayerManager.IsOpen() || MainMediaPlayer.IsPlaying();
        if (!playing)
        {
            Application.Quit();
            return;
        }
        PopupManager.ShowPopupWithCallback(QuitTitle, QuitBody, "Quit", Application.Quit, ButtonLayout.Horizontal, true);
    }

    /// <summary>Opens the panel of <paramref name="menu"/> as its menu entry does (the main menu: nothing to open).</summary>
    public void OpenMenu(Menus menu)
    {
        switch (menu)
        {
            case Menus.LOCATION: OpenSearch(); break;
            case Menus.FREQUENCIES: OpenActivations(); break;
            case Menus.LIGHT_PACKETS: OpenLightPackets(); break;
            case Menus.QUANTUM_CHRONOS: OpenQuantumChronos(); break;
            case Menus.HARMONIC_GENERATOR: OpenHarmonicGenerator(); break;
            case Menus.INFORMATION: OpenInformation(); break;
            case Menus.SETTINGS: OpenSettings(); break;
            case Menus.PLAYLISTS: OpenPlaylists(); break;
        }
    }

    // ---- open and close -------------------------------------------------------------------------------

    void ReturnToMainMenu()
    {
        _mainMenuManager?.Open();
        _currentMenu = Menus.MAIN_MENU;
    }

    void ShowScannerWidget() => _scannerWidgetToggle?.Show();

    void HideScannerWidget() => _scannerWidgetToggle?.Hide();

    public void OpenSettings()
    {
        _settingsMenuManager?.Open();
        CloseCurrentMenu();
        _currentMenu = Menus.SETTINGS;
    }

    public void CloseSettings()
    {
        _settingsMenuManager?.Close();
        ReturnToMainMenu();
        ShowScannerWidget();
    }

    public void OpenPlaylists()
    {
        _playlistsManager?.Open();
        CloseCurrentMenu();
        _currentMenu = Menus.PLAYLISTS;
    }

    public void ClosePlaylists()
    {
        _playlistsManager?.Close();
        ReturnToMainMenu();
        ShowScannerWidget();
    }

    public void OpenSearch()
    {
        // Only a player that is up is closed: closing a closed one would bring the Earth back again.
        if (MediaPlayerManager.IsOpen()) MediaPlayerManager.sClose();
        _searchManager?.Open();
        CloseCurrentMenu();
        _currentMenu = Menus.LOCATION;
        PlayerData.PlayPleaseRunFrequencies();
    }

    public void CloseSearch()
    {
        _searchManager?.Close();
        ReturnToMainMenu();
        ShowScannerWidget();
    }

    public void OpenActivations()
    {
        _activationManager?.Open();
        CloseCurrentMenu();
        _currentMenu = Menus.FREQUENCIES;
    }

    public void CloseActivations()
    {
        _activationManager?.Close();
        ReturnToMainMenu();
        ShowScannerWidget();
    }

    public void OpenLightPackets()
    {
        _lightPacketsManager?.Open();
        CloseCurrentMenu();
        _currentMenu = Menus.LIGHT_PACKETS;
    }

    public void CloseLightPackets()
    {
        _lightPacketsManager?.Close();
        ReturnToMainMenu();
    }

    public void OpenQuantumChronos()
    {
        _quantumChronosManager?.Open();
        CloseCurrentMenu();
        _currentMenu = Menus.QUANTUM_CHRONOS;
    }

    public void CloseQuantumChronos()
    {
        _quantumChronosManager?.Close();
        ReturnToMainMenu();
    }

    public void OpenHarmonicGenerator()
    {
        _harmonicGeneratorManager?.Open();
        CloseCurrentMenu();
        _currentMenu = Menus.HARMONIC_GENERATOR;
    }

    public void CloseHarmonicGenerator()
    {
        _harmonicGeneratorManager?.Close();
        ReturnToMainMenu();
        ShowScannerWidget();
    }

    public void OpenInformation()
    {
        _informationManager?.Open();
        CloseCurrentMenu();
        _currentMenu = Menus.INFORMATION;
    }

    public void CloseInformation()
    {
        _informationManager?.Close();
        ReturnToMainMenu();
        ShowScannerWidget();
    }

    public void OpenMoon()
    {
        _moonPanel?.Open();
        CloseCurrentMenu();
        _currentMenu = Menus.MOON;
    }

    public void CloseMoon()
    {
        _moonPanel?.Close();
        ReturnToMainMenu();
        ShowScannerWidget();
    }

    /// <summary>Opens the wisdom keepers panel (a scene without one logs it and stays as it is).</summary>
    public void OpenWisdomKeepers()
    {
        if (_wisdomKeepersManager == null)
        {
            Log.Warning("The wisdom keepers panel is not in this scene");
            return;
        }
        MenuPanel.OpenAny(_wisdomKeepersManager);
        CloseCurrentMenu();
        _currentMenu = Menus.WISDOM_KEEPERS;
    }

    public void CloseWisdomKeepers()
    {
        MenuPanel.CloseAny(_wisdomKeepersManager);
        ReturnToMainMenu();
        ShowScannerWidget();
    }

    public void OpenBetaLog()
    {
        MenuPanel.OpenAny(_betaLogManager);
        _mainMenuManager?.SlideOut();
        HideScannerWidget();
    }

    public void CloseBetaLog()
    {
        MenuPanel.CloseAny(_betaLogManager);
        _mainMenuManager?.Open();
        ShowScannerWidget();
    }

    public void OpenMainMenu() => _mainMenuManager?.Open();

    public void ToggleVexaSubMenu()
    {
        if (_VexaSubMenu != null) _VexaSubMenu.SetActive(!_VexaSubMenu.activeSelf);
    }

    public void OpenVexaSubMenu() => _VexaSubMenu?.SetActive(true);

    public void CloseVexaSubMenu() => _VexaSubMenu?.SetActive(false);

    /// <summary>Closes the sub-menu and whichever panel is current (the two extra catalogue panels close only through their own operations).</summary>
    public void CloseCurrentMenu()
    {
        CloseVexaSubMenu();
        switch (_currentMenu)
        {
            case Menus.MAIN_MENU: _mainMenuManager?.Close(); break;
            case Menus.LOCATION: _searchManager?.Close(); break;
            case Menus.FREQUENCIES: _activationManager?.Close(); break;
            case Menus.LIGHT_PACKETS: _lightPacketsManager?.Close(); break;
            case Menus.INFORMATION: _informationManager?.Close(); break;
            case Menus.MOON: _moonPanel?.Close(); break;
            case Menus.SETTINGS: _settingsMenuManager?.Close(); break;
            case Menus.PLAYLISTS: _playlistsManager?.Close(); break;
            case Menus.WISDOM_KEEPERS: MenuPanel.CloseAny(_wisdomKeepersManager); break;
            case Menus.QUANTUM_CHRONOS:
            case Menus.HARMONIC_GENERATOR:
                break;
        }
    }

    // ---- class-level ----------------------------------------------------------------------------------

    /// <summary>The end of the intro: the main menu comes in and the scanner widget is shown.</summary>
    public static void IntroOver()
    {
        var m = instance;
        if (m == null) return;
        m._mainMenuManager?.Open();
        m.ShowScannerWidget();
    }

    /// <summary>Whether any interface element lies under the pointer (<see cref="UIPointer.IsOverInterface"/>).</summary>
    public static bool IsUIBeingUsed() => UIPointer.IsOverInterface();

    public static void sCloseActivationPanels()
    {
        var m = instance;
        if (m == null) return;
        m.CloseActivations();
        m.CloseLightPackets();
        m.CloseQuantumChronos();
        m.CloseHarmonicGenerator();
    }

    public static void sCloseWisdomKeepers() => instance?.CloseWisdomKeepers();
    public static void sCloseActivations() => instance?.CloseActivations();
    public static void sCloseLightPackets() => instance?.CloseLightPackets();
    public static void sCloseSearch() => instance?.CloseSearch();
    public static void sClosePlaylists() => instance?.ClosePlaylists();
}
