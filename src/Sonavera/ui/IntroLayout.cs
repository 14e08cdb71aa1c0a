using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The intro's objects: the intro manager (inactive until the menu controller wakes it) and its
/// title screen.
/// <code>
/// Intro                IntroManager (starts inactive)
///   Intro UI           Canvas (sort 50); a press anywhere is the tap (StepIntroForward)
///     Maker            the maker's title line (kept transparent)
///     Logo             the product logo
///     Tap To Activate  the invitation to tap
/// </code>
/// </summary>
public static class IntroLayout
{
    public const int SortOrder = 50;
    public const string LogoPath = "textures/logo.png";

    public static IntroManager Build(Transform? parent, bool skipIntro)
    {
        var root = new SceneObject("Intro", parent);
        root.SetActive(false);
        var canvas = UIFactory.Canvas("Intro UI", SortOrder, root.transform);
        var ui = canvas.sceneObject;

        var catcher = UIFactory.Image("Tap Area", ui.transform, Color.clear);
        catcher.rectTransform.Stretch();
        var tap = catcher.sceneObject.AddComponent<Button>(b => b.transition = Selectable.Transition.None);

        var maker = UIFactory.Label("Maker", ui.transform, "Aurelith presents", 24, FontFace.Regular, UIPalette.TextSecondary.WithAlpha(0), TextAnchor.MiddleCenter);
        maker.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(800, 40));

        var logo = UIFactory.Image("Logo", ui.transform, Color.white.WithAlpha(0));
        logo.raycastTarget = false;
        logo.preserveAspect = true;
        logo.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(720, 360));
        // A skipped intro never shows the title screen: its picture is not worth decoding.
        if (!skipIntro)
        {
            var path = AppFolders.Current.ResolveAsset(LogoPath);
            var texture = path != null && File.Exists(path) ? Texture2D.Load(path) : null;
            if (texture != null) logo.sprite = Sprite.Create(texture, "Logo");
            else Log.Warning($"The logo \"{LogoPath}\" is missing; the title screen shows the name only");
        }

        var line = UIFactory.Label("Tap To Activate", ui.transform, "Tap to activate", UIPalette.TitleSize * 0.7f, FontFace.Semibold, UIPalette.Accent.WithAlpha(0), TextAnchor.MiddleCenter);
        line.upperCase = true;
        line.characterSpacing = 6;
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(900, 60));
        line.raycastTarget = false;

        var intro = root.AddComponent<IntroManager>(i =>
        {
            i._aurelith = maker;
            i._sonaveraImage = logo;
            i._tapToActivate = line;
            i._ui = ui;
            i._skipIntro = skipIntro;
        });
        tap.onClick.AddListener(intro.StepIntroForward);
        return intro;
    }
}
