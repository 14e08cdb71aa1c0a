using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The moon panel: a sheet on the right with the moon picture, the reading and the next new and full
/// moon. Its reading is worked out each time the panel is shown.
/// <code>
/// Moon Panel / Sheet / Body
///   Reading                 MoonCalc (enabled with the panel)
///     Picture               the moon picture of the current phase
///     Text                  phase and age
///     Next Phases           the next new and full moon, local time
/// </code>
/// </summary>
public static class MoonLayout
{
    public const float PictureSize = 320;

    public static MoonPanel Build(Transform? parent, Action onClose)
    {
        var sheet = SheetLayout.BuildSheet("Moon Panel", "Moon", parent, onClose);
        // Built hidden: the reading (and the first picture) is made when the panel is first shown.
        sheet.Root.SetActive(false);

        var reading = UIFactory.Rect("Reading", sheet.Body);
        reading.Stretch();
        UIFactory.VerticalLayout(reading.sceneObject, 18);

        // The picture in a full-width row, centred, over a faint halo in the luminescence colour.
        var row = UIFactory.Rect("Picture Row", reading);
        UIFactory.LayoutSize(row.sceneObject, preferredHeight: PictureSize + 24);
        var halo = UIFactory.Image("Halo", row, UIPalette.Luminescence.WithAlpha(0.025f), (PictureSize + 24) / 2);
        halo.raycastTarget = false;
        halo.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureSize + 24, PictureSize + 24));
        var picture = UIFactory.Image("Picture", row, Color.white);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        picture.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureSize, PictureSize));

        var text = SheetLayout.Paragraph("Text", reading, "", UIPalette.RowSize);
        text.alignment = TextAnchor.UpperCenter;
        var next = SheetLayout.Paragraph("Next Phases", reading, "", 20, UIPalette.TextSecondary);
        next.alignment = TextAnchor.UpperCenter;

        reading.sceneObject.AddComponent<MoonCalc>(m =>
        {
            m._moonImage = picture;
            m._pictureSeries = new MoonPictures();
            m._textMesh = text;
            m._nextPhasesText = next;
        });
        var panel = sheet.Root.AddComponent<MoonPanel>(p => p._canvas = sheet.Canvas);
        SheetLayout.AddSlide(sheet);
        return panel;
    }
}

/// <summary>The moon panel's open and close (the reading is its child's business). The globe's zoom is off while it is shown.</summary>
public class MoonPanel : MenuPanel
{
    protected override void Awake() => _zoomOffWhileShown = true;
}
