/*
 * Checks the slide helper alone and then the parts that drive it: WidgetToggler, WidgetContainer
 * and the demo sheet. MakePanel gives a test a panel with out and in positions and a background
 * that fades along with it. The tests step simulated time against a slide of 0.3 s: waits of 0.1
 * or 0.15 s land in the middle of it, and 0.4 s or more lands after it. A panel also slides when
 * it is merely enabled, so the order of activation and of adding the helper matters.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Ui;

public sealed class TransitionTests : IDisposable
{
    /// <summary>
    /// Out lies 700 units to the right of In, so an X between 0 and 700 means the panel is on its
    /// way.
    /// </summary>
    static readonly Vector2 Out = new(700, 0), In = Vector2.Zero;
    static readonly Color Dim = new(0, 0, 0, 0.5f);

    readonly UiFixture _f = new();
    readonly Canvas _canvas;

    public TransitionTests()
    {
        _canvas = UIFactory.Canvas("Panels", 5);
        ((RectTransform)_canvas.transform).Stretch();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A panel with a transition helper and a background image, like the menu sheets.</summary>
    (UITransitionHelper helper, RectTransform panel, Image background) MakePanel(bool startOut, bool active = true)
    {
        var background = UIFactory.Image("Background", _canvas.transform, Color.clear);
        background.rectTransform.Stretch();
        var panel = UIFactory.Panel("Panel", _canvas.transform).rectTransform;
        panel.Place(new Vector2(1, 0.5f), Out, new Vector2(560, 1080));
        // Must come before the helper is added; otherwise the panel would already be active when
        // the helper arrives, and the test could not watch the moment of enabling.
        if (!active) panel.sceneObject.SetActive(false);
        var helper = panel.sceneObject.AddComponent<UITransitionHelper>(h =>
        {
            h._animationRectTransform = panel;
            h._outV2 = Out;
            h._inV2 = In;
            h._imageColor = background;
            h._imageColorIn = Dim;
            h._imageColorOut = Color.clear;
            h._startOut = startOut;
        });
        return (helper, panel, background);
    }

    [Fact]
    public void A_panel_slides_in_whenever_it_is_enabled_and_out_when_asked()
    {
        var (helper, panel, background) = MakePanel(startOut: false, active: false);
        panel.sceneObject.SetActive(true);
        // Enabling puts the panel at Out at once, before any frame runs, so it does not flash at
        // its old place.
        Assert.Equal(Out, panel.anchoredPosition);
        _f.Host.RunSeconds(0.15f);
        Assert.InRange(panel.anchoredPosition.X, 1, 699);
        _f.Host.RunSeconds(0.2f);
        Assert.Equal(In, panel.anchoredPosition);
        Assert.Equal(Dim, background.color);

        int done = 0;
        // The completion switches the panel off, which sets up the second enabling further down.
        helper.AnimateOut(() => { done++; panel.sceneObject.SetActive(false); });
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(1, done);
        Assert.Equal(Out, panel.anchoredPosition);
        Assert.Equal(Color.clear, background.color);

        panel.sceneObject.SetActive(true);
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(In, panel.anchoredPosition);
    }

    [Fact]
    public void A_panel_that_starts_out_does_not_slide_in_the_first_time_but_does_later()
    {
        var (_, panel, _) = MakePanel(startOut: true);
        // Moves the panel to a place that is neither Out nor In, so ending at Out shows that the
        // helper put it there.
        panel.anchoredPosition = new Vector2(300, 0);
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(Out, panel.anchoredPosition);

        // startOut holds back just the first slide; enabling the panel again slides it in as
        // usual.
        panel.sceneObject.SetActive(false);
        panel.sceneObject.SetActive(true);
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(In, panel.anchoredPosition);
    }

    [Fact]
    public void Reopening_while_the_slide_out_runs_cancels_its_completion()
    {
        var (helper, panel, _) = MakePanel(startOut: false);
        _f.Host.RunSeconds(0.4f);
        int closed = 0, opened = 0;
        helper.AnimateOut(() => { closed++; panel.sceneObject.SetActive(false); });
        _f.Host.RunSeconds(0.1f);
        // 0.1 s into the slide out, so X is somewhere between the two ends.
        float x = panel.anchoredPosition.X;

        helper.AnimateToIn(() => opened++);
        // AnimateToIn carries on from where the panel is, without the jump to Out that enabling
        // makes.
        Assert.Equal(x, panel.anchoredPosition.X);
        _f.Host.RunSeconds(0.5f);

        // Had the old completion survived, it would have counted and switched the reopened panel
        // off.
        Assert.Equal(0, closed);
        Assert.Equal(1, opened);
        Assert.True(panel.sceneObject.activeSelf);
        Assert.Equal(In, panel.anchoredPosition);
    }

    [Fact]
    public void WidgetToggler_follows_its_states_and_Show_while_shown_slides_in_again()
    {
        // The panel starts out, which matches the Hidden state the toggler begins in.
        var (helper, panel, _) = MakePanel(startOut: true);
        var toggler = _canvas.sceneObject.AddComponent<WidgetToggler>(t => t.uiTransitionHelper = helper);
        _f.Host.RunFrame();
        Assert.Same(toggler, WidgetToggler.instance);
        Assert.Equal(WidgetToggler.CurrentState.Hidden, toggler.currentState);

        toggler.ShowHideToggle();
        Assert.Equal(WidgetToggler.CurrentState.Showing, toggler.currentState);
        _f.Host.RunSeconds(0.1f);
        toggler.ShowHideToggle();   // ignored while it slides
        _f.Host.RunSeconds(0.3f);
        Assert.Equal(WidgetToggler.CurrentState.Shown, toggler.currentState);
        Assert.Equal(In, panel.anchoredPosition);

        // Unlike the toggle, Show does not hide a shown widget: it puts the panel back at Out at
        // once and slides it in again.
        toggler.Show();
        Assert.Equal(WidgetToggler.CurrentState.Showing, toggler.currentState);
        Assert.Equal(Out, panel.anchoredPosition);
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(WidgetToggler.CurrentState.Shown, toggler.currentState);
        Assert.Equal(In, panel.anchoredPosition);

        toggler.ShowHideToggle();
        Assert.Equal(WidgetToggler.CurrentState.Hiding, toggler.currentState);
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(WidgetToggler.CurrentState.Hidden, toggler.currentState);
        Assert.Equal(Out, panel.anchoredPosition);
    }

    [Fact]
    public void WidgetContainer_toggles_with_the_open_and_close_sounds()
    {
        var (helper, panel, _) = MakePanel(startOut: true);
        var container = _canvas.sceneObject.AddComponent<WidgetContainer>(c => c.uiTransitionHelper = helper);
        _f.Host.RunFrame();

        container.ShowHideToggle();
        // The second toggle falls into the slide and is ignored, so the widget ends up Shown and
        // the open sound is logged once, not twice.
        container.ShowHideToggle();
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(WidgetContainer.CurrentState.Shown, container.currentState);
        Assert.Equal(1, _f.Count("open-button sound"));

        container.ShowHideToggle();
        _f.Host.RunSeconds(0.4f);
        Assert.Equal(WidgetContainer.CurrentState.Hidden, container.currentState);
        Assert.Equal(Out, panel.anchoredPosition);
        Assert.Equal(1, _f.Count("close-button sound"));
    }

    [Fact]
    public void A_demo_button_click_opens_the_popup_and_the_widget_toggle_slides_the_widget()
    {
        var demo = UIShell.BuildDemo(_f.Rt);
        // The sheet slides in first; a click aims at the button's current place, which is final
        // only after that.
        _f.Host.RunSeconds(0.5f);
        _f.Click(SceneObject.Find("Demo/Sheet/Buttons/Create Playlist")!);
        _f.Settle();
        Assert.True(_f.Popup.sceneObject.activeSelf);
        Assert.Equal("CREATE PLAYLIST", _f.Popup._title!.text);
        _f.Host.Type("Morning");
        // Enter presses the popup's single button, and its callback logs the text typed into the
        // focused field.
        _f.Host.Key(KeyCode.Return);
        Assert.Equal(1, _f.Count("Demo: create Morning"));

        // The popup lies over everything else, so it has to be gone before the widget button can
        // be clicked.
        _f.Settle();
        _f.Click(SceneObject.Find("Demo/Widget Toggle")!);
        _f.Settle();
        Assert.Equal(WidgetToggler.CurrentState.Shown, demo.Widget.currentState);
        Assert.Equal(3, demo.Groups.Count);
    }
}
