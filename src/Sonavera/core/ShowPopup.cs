using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Marker placed in a visual scene whose activation asks for the "Activate" confirmation before
/// playback starts. It does nothing by itself; the main flow looks for it.
/// </summary>
public class ShowPopup : Behaviour
{
}
