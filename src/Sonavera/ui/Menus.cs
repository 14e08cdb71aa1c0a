namespace Sonavera;

/// <summary>The full-screen menu panels, in the order the menu controller knows them.</summary>
public enum Menus
{
    MAIN_MENU,
    LOCATION,
    FREQUENCIES,
    LIGHT_PACKETS,
    QUANTUM_CHRONOS,
    HARMONIC_GENERATOR,
    INFORMATION,
    SETTINGS,
    PLAYLISTS,
    WISDOM_KEEPERS,
    MOON,
}

/// <summary>Modes of the interface (kept for the scene's use; no logic reads them).</summary>
public enum UIMode
{
    Main = 0,
    Intro = 1,
    Sidebar = 2,
    Search = 3,
}
