/*
 * Checks buttons, toggles and their click events by driving a simulated pointer through the
 * fixture's host. MakeButton places a button at a known spot and returns a list that records its
 * clicks, so a test can press, move and release at chosen points and then read who was clicked.
 * Other tests call UIEvent directly, copy a button, or build a render list to see the tint a
 * player would see.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Counts calls on a component instance, so that the copy test can tell the original's listener
    /// from the copy's.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Count;
        public void Hit() => Count++;
    }

    /// <summary>
    /// The position is measured from the parent's top left corner with y downwards, hence the
    /// negated y. The list is also held in a local because a lambda cannot capture an out
    /// parameter.
    /// </summary>
    static Button MakeButton(UIFixture ui, string name, float x, float y, out List<string> clicks)
    {
        var log = clicks = new List<string>();
        var b = UIFactory.Button(name, ui.Root, name, () => log.Add(name));
        b.rectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(200, 60));
        return b;
    }

    [Fact]
    public void A_click_is_press_and_release_over_the_same_button()
    {
        using var ui = new UIFixture();
        var ok = MakeButton(ui, "Ok", 100, 100, out var clicks);
        var centre = UIFixture.Centre(ok);
        var outside = ui.TopLeft(600, 600);

        ui.Host.Click(centre);
        Assert.Equal(new[] { "Ok" }, clicks);

        // A click needs both ends of the gesture on the button, so neither of these two gestures
        // adds to the one click already recorded.
        ui.Host.PointerDown(centre);           // press on it, release elsewhere
        ui.Host.MovePointer(outside);
        ui.Host.RunFrame();
        ui.Host.PointerUp();
        ui.Host.PointerDown(outside);          // press elsewhere, release on it
        ui.Host.MovePointer(centre);
        ui.Host.RunFrame();
        ui.Host.PointerUp();
        Assert.Single(clicks);

        ui.Host.PointerDown(centre);           // wandering off and back before the release still clicks
        ui.Host.MovePointer(outside);
        ui.Host.RunFrame();
        ui.Host.MovePointer(centre);
        ui.Host.PointerUp();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Only_the_topmost_interactable_button_is_clicked()
    {
        using var ui = new UIFixture();
        var under = MakeButton(ui, "Under", 100, 100, out var underClicks);
        var over = MakeButton(ui, "Over", 150, 110, out var overClicks);
        // Under covers 100 to 300 across and 100 to 160 down, Over 150 to 350 and 110 to 170, so
        // this point lies in both. Over was made later and is on top.
        var shared = ui.TopLeft(200, 130);

        ui.Host.Click(shared);
        Assert.Equal(new[] { "Over" }, overClicks);
        Assert.Empty(underClicks);

        // The caption is a pointer target too: a click on it reaches its button.
        UIFactory.Caption(over)!.raycastTarget = true;
        ui.Host.Click(UIFixture.Centre(UIFactory.Caption(over)!));
        Assert.Equal(2, overClicks.Count);

        // A button that is not interactable still covers the one below it.
        over.interactable = false;
        ui.Host.Click(shared);
        Assert.Equal(2, overClicks.Count);
        Assert.Empty(underClicks);

        // A canvas group that forbids interaction stops the click as well.
        over.interactable = true;
        over.sceneObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        ui.Host.Click(shared);
        Assert.Equal(2, overClicks.Count);
        Assert.False(over.IsInteractable());
        _ = under;
    }

    [Fact]
    public void Listeners_run_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        using var ui = new UIFixture();
        var e = new UIEvent();
        var order = new List<int>();
        Action second = () => order.Add(2);
        e.AddListener(() => order.Add(1));
        e.AddListener(second);
        e.AddListener(() => throw new InvalidOperationException("boom"));
        // Invoke works through the listeners present when it began. Clearing the event and adding
        // a new listener here therefore changes only the next call, which runs just the one that
        // adds 99.
        e.AddListener(() => { order.Add(4); e.RemoveAllListeners(); e.AddListener(() => order.Add(99)); });
        // A null listener is ignored, so it neither fails on Invoke nor counts as a listener.
        e.AddListener(null);
        e.Invoke();
        Assert.Equal(new[] { 1, 2, 4 }, order);           // a change during the run takes effect next time
        Assert.True(ui.Engine.Logged("boom"));
        e.Invoke();
        Assert.Equal(new[] { 1, 2, 4, 99 }, order);
        // This listener went with RemoveAllListeners, so removing it again does nothing and the
        // count stays at 1.
        e.RemoveListener(second);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void A_copied_button_calls_the_copy_of_its_listener_target()
    {
        using var ui = new UIFixture();
        var button = UIFactory.Button("Row", ui.Root, "Row");
        var counter = button.sceneObject.AddComponent<Counter>();
        // The listener's target is a component on the button itself. Instantiate points the copied
        // listener at the copy's own Counter, without which a click on the copy would count on the
        // original.
        button.onClick.AddListener(counter.Hit);
        button.rectTransform.Place(new Vector2(0, 1), new Vector2(0, 0), new Vector2(200, 60));

        var copy = EngineObject.Instantiate(button.sceneObject, ui.Root);
        // Moves the copy 100 down, clear of the 60 high original, so each click can hit only one
        // of them.
        copy.rectTransform!.anchoredPosition = new Vector2(0, -100);
        ui.Host.Click(UIFixture.Centre(copy.transform));
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Count);
        ui.Host.Click(UIFixture.Centre(button));
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_its_mark()
    {
        using var ui = new UIFixture();
        var toggle = UIFactory.Toggle("Voice", ui.Root, "Voice", isOn: false);
        var states = new List<bool>();
        toggle.onValueChanged.AddListener(states.Add);
        Assert.False(toggle.graphic!.enabled);
        ui.Host.Click(UIFixture.Centre(toggle));
        Assert.True(toggle.isOn);
        Assert.True(toggle.graphic.enabled);
        ui.Host.Click(UIFixture.Centre(toggle));
        // Sets the state without raising onValueChanged, which is why the recorded states end with
        // the two clicks.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { true, false }, states);
    }

    [Fact]
    public void The_target_graphic_is_tinted_by_state()
    {
        using var ui = new UIFixture();
        var b = MakeButton(ui, "Ok", 100, 100, out _);
        // Without a fade the tint changes at once, so the colours can be read with no frames run
        // in between.
        b.colors = b.colors with { fadeDuration = 0 };
        var image = b.GetComponent<Image>()!;
        var baseColor = image.color;
        // Reads the colour from the render list, because the tint is multiplied in there. The
        // button is recognised by its left edge at 100.
        Color Drawn()
        {
            var list = new UIRenderList();
            UIRenderer.Build(ui.Rt, list);
            return list.Commands.First(c => c.Kind == UIDrawKind.Rect && c.Rect.x == 100).Color;
        }
        Assert.Equal(baseColor, Drawn());
        ui.Host.PointerDown(UIFixture.Centre(b));
        Assert.Equal((baseColor * b.colors.pressedColor).r, Drawn().r, 4);
        ui.Host.PointerUp();
        Assert.Equal((baseColor * b.colors.highlightedColor).r, Drawn().r, 4);   // the pointer is still over it
        b.interactable = false;
        Assert.Equal((baseColor * b.colors.disabledColor).a, Drawn().a, 4);
    }
}
