namespace Sonavera.Engine;

/// <summary>The named easing curves, for settings that choose one by name.</summary>
public enum EaseType
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    StrongEaseInOut,
    StrongEaseIn,
    StrongEaseOut,
}

/// <summary>
/// The named easing curves of the tween facility. Each maps progress 0..1 to 0..1 and is a
/// keyframe curve; linear is no curve at all (null), which leaves the progress unchanged. The
/// curves are shared and read-only.
/// </summary>
public static class Easing
{
    /// <summary>No curve: progress is used unchanged.</summary>
    public static AnimationCurve? Linear => null;

    /// <summary>Starts flat, arrives at slope 1: 2s² − s³.</summary>
    public static AnimationCurve EaseIn { get; } = Make(
        new Keyframe(0f, 0f, 0f, 0f),
        new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>Leaves at slope 1, arrives flat: s + s² − s³.</summary>
    public static AnimationCurve EaseOut { get; } = Make(
        new Keyframe(0f, 0f, 0f, 1f),
        new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>The smooth step 3s² − 2s³: flat at both ends.</summary>
    public static AnimationCurve EaseInOut { get; } = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Freeze();

    public static AnimationCurve StrongEaseInOut { get; } = Make(
        new Keyframe(0f, 0f, 0.03f, 0.03f),
        new Keyframe(0.5f, 0.5f, 3.257158f, 3.257158f),
        new Keyframe(1f, 1f, 0.03f, 0.03f));

    public static AnimationCurve StrongEaseIn { get; } = Make(
        new Keyframe(0f, 0f, 0.03f, 0.03f),
        new Keyframe(0.45f, 0.03f, 0.2333333f, 0.2333333f),
        new Keyframe(0.7f, 0.13f, 0.7666667f, 0.7666667f),
        new Keyframe(0.85f, 0.3f, 2.233334f, 2.233334f),
        new Keyframe(0.925f, 0.55f, 4.666665f, 4.666665f),
        new Keyframe(1f, 1f, 5.999996f, 5.999996f));

    public static AnimationCurve StrongEaseOut { get; } = Make(
        new Keyframe(0f, 0f, 13.80198f, 13.80198f),
        new Keyframe(0.04670785f, 0.3973127f, 5.873408f, 5.873408f),
        new Keyframe(0.1421811f, 0.7066917f, 2.313627f, 2.313627f),
        new Keyframe(0.2483539f, 0.8539293f, 0.9141542f, 0.9141542f),
        new Keyframe(0.4751028f, 0.954047f, 0.264541f, 0.264541f),
        new Keyframe(1f, 1f, 0.03f, 0.03f));

    /// <summary>The curve of a name (null for <see cref="EaseType.Linear"/>).</summary>
    public static AnimationCurve? Get(EaseType type) => type switch
    {
        EaseType.EaseIn => EaseIn,
        EaseType.EaseOut => EaseOut,
        EaseType.EaseInOut => EaseInOut,
        EaseType.StrongEaseInOut => StrongEaseInOut,
        EaseType.StrongEaseIn => StrongEaseIn,
        EaseType.StrongEaseOut => StrongEaseOut,
        _ => null,
    };

    /// <summary>Eased progress: the curve's value at <paramref name="progress"/>, or the progress itself without a curve.</summary>
    public static float Apply(AnimationCurve? curve, float progress) => curve is null ? progress : curve.Evaluate(progress);

    static AnimationCurve Make(params Keyframe[] keys) => new AnimationCurve(keys).Freeze();
}
