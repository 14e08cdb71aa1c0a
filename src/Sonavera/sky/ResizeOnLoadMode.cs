namespace Sonavera;

/// <summary>How the chart's frame is sized once a picture has loaded; only <see cref="LoadSize"/> changes it.</summary>
public enum ResizeOnLoadMode
{
    None = 0,
    RatioToWidthAnchored = 1,
    RatioToHeightAnchored = 2,
    LoadSize = 3,
}
