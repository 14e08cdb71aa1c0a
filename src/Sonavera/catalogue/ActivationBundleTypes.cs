using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The types the activation bundle may name: the app's own behaviours that visual scenes are made
/// of, and the data assets they take inline (see <see cref="BundleTypes"/>).
/// </summary>
public static class ActivationBundleTypes
{
    public static readonly BundleTypes Allowed = new(
        behaviours: new[]
        {
            typeof(ShowPopup),
            typeof(TransitionCamera),
            typeof(SliceRings),
            typeof(PlexusWeb),
            typeof(Tesseract),
            typeof(MedicineWheel),
            typeof(DynaSphere),
            typeof(CircleLine),
            typeof(SpritelingManager),
            typeof(KrystalStarActivator),
            typeof(KrystalStarDeactivator),
            typeof(DolphinDeactivator),
            typeof(EarthActivator),
            typeof(SilverEarthActivator),
            typeof(DisableObjectAfterTime),
            typeof(Move),
            typeof(MoveSinSphere),
            typeof(Rotate),
            typeof(BreathingCircles),
            typeof(ParticleHalo),
            typeof(StarTetrahedron),
            typeof(Spin),
            typeof(ActivationBeginFrequency),
        },
        dataTypes: new[] { typeof(SliceRing), typeof(ColorRamp) });
}
