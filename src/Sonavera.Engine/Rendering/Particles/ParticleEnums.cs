namespace Sonavera.Engine;

public enum ParticleSystemSimulationSpace { Local, World, Custom }

/// <summary>How the transform's scale applies to particles kept in local or custom space.</summary>
public enum ParticleSystemScalingMode
{
    /// <summary>The whole transform of the space (its parents' scale too).</summary>
    Hierarchy,
    /// <summary>Only the space's own local scale.</summary>
    Local,
    /// <summary>No scale: rotation and position only.</summary>
    Shape,
}

/// <summary>Where new particles start, in the emitter's shape space (before the emitter's transform).</summary>
public enum ParticleSystemShapeType
{
    /// <summary>In a ball of <c>radius</c>, moving outwards.</summary>
    Sphere,
    /// <summary>The half of the ball with z ≥ 0, moving outwards.</summary>
    Hemisphere,
    /// <summary>In a disc of <c>radius</c> in the xy plane, moving outwards in the plane.</summary>
    Circle,
    /// <summary>From a disc of <c>radius</c> in the xy plane, moving along +z, spread by <c>angle</c> degrees at the rim.</summary>
    Cone,
    /// <summary>In a box of size <c>scale</c>, moving along +z.</summary>
    Box,
    /// <summary>On a segment from −radius to +radius along x, moving along +y.</summary>
    SingleSidedEdge,
}

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }
