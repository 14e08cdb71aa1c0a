/*
 * Drives the app through AppFixture with clicks and stepped frames, then reads the result back
 * from scene objects, colours and drawn text. One test follows the mark on the information tabs as
 * pages change and the panel is reopened, with AssertMarked comparing the two tabs. The other
 * follows the notice that appears when a light packet is activated, through its replacement to its
 * end. Each test gets its own fixture, which Dispose tears down.
 */
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Ui;

/// <summary>What the interface shows of a user's choice: the information tab of the page shown, the notice of an activated light packet.</summary>
public sealed class FeedbackTests : IDisposable
{
    const string Tabs = "Information Panel/Sheet/Body/Tabs";
    readonly AppFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Texts are compared with their spaces removed, so an expected text must pass through here
    /// before it is looked up in DrawnTexts.
    /// </summary>
    static string Squeezed(string s) => s.Replace(" ", "");

    void AssertMarked(string selected, string plain)
    {
        var on = _f.Find($"{Tabs}/{selected}");
        var off = _f.Find($"{Tabs}/{plain}");
        // A missing "Selected" child yields null and fails here, while on the plain tab below a
        // missing child counts as not underlined.
        Assert.True(on.transform.Find("Selected")?.sceneObject.activeSelf == true, $"{selected} is not underlined");
        Assert.False(off.transform.Find("Selected")?.sceneObject.activeSelf == true, $"{plain} is underlined too");
        var onImage = on.GetComponent<Image>()!;
        var offImage = off.GetComponent<Image>()!;
        Assert.True(onImage.color.a > offImage.color.a + 0.1f, $"{selected}'s fill does not stand out from {plain}'s");
        Assert.Equal(UIPalette.Accent, onImage.borderColor);
        Assert.NotEqual(UIPalette.Accent, offImage.borderColor);
        Assert.Equal(UIPalette.Text, UIFactory.Caption(on.GetComponent<Button>()!)!.color);
        Assert.Equal(UIPalette.TextSecondary, UIFactory.Caption(off.GetComponent<Button>()!)!.color);
    }

    [Fact]
    public void The_information_tab_of_the_page_shown_is_marked_and_keeps_its_mark_when_the_panel_is_reopened()
    {
        _f.ClickEntry("Information");
        _f.Settle();
        AssertMarked("Overview", "Tutorial");

        _f.Click($"{Tabs}/Tutorial");
        _f.Host.RunFrames(2);
        AssertMarked("Tutorial", "Overview");

        // The choice of tab has to outlive the panel: after reopening, Tutorial is still marked,
        // not the tab first shown.
        _f.ClosePanel("Information Panel");
        _f.Settle();
        _f.ClickEntry("Information");
        _f.Settle();
        AssertMarked("Tutorial", "Overview");

        _f.Click($"{Tabs}/Overview");
        _f.Host.RunFrames(2);
        AssertMarked("Overview", "Tutorial");
    }

    [Fact]
    public void Activating_a_light_packet_closes_the_panel_and_a_notice_names_the_packet_for_a_few_seconds()
    {
        _f.ClickEntry("Light Packets");
        _f.Settle();
        var packets = _f.Find("Light Packets Panel").GetComponentsInChildren<LightPacketButton>();
        Assert.NotEmpty(packets);
        var packet = packets[0];
        string name = packet._lightPacket!._buttonText;
        // The caption must be absent beforehand, or finding it after the click would prove
        // nothing.
        Assert.DoesNotContain(Squeezed(LightPacketButton.ActivatedCaption.ToUpperInvariant()), _f.DrawnTexts());

        _f.Click(packet.transform.Find("Activate")!.sceneObject);
        _f.Settle();
        Assert.Null(SceneObject.Find("Light Packets Panel"));
        var toast = Toast.instance!;
        Assert.True(toast.IsShowing);
        var drawn = _f.DrawnTexts();
        Assert.Contains(Squeezed(LightPacketButton.ActivatedCaption.ToUpperInvariant()), drawn);
        Assert.Contains(Squeezed(name), drawn);
        Assert.Equal(1f, toast._group!.alpha, 2);

        // The notice lets clicks through to what is under it.
        Assert.False(toast._group.blocksRaycasts);

        // A second activation within the notice's time replaces it and starts its time again.
        _f.Host.RunSeconds(Toast.TotalSeconds - 1f);
        _f.ClickEntry("Light Packets");
        _f.Settle();
        var other = _f.Find("Light Packets Panel").GetComponentsInChildren<LightPacketButton>()[^1];
        _f.Click(other.transform.Find("Activate")!.sceneObject);
        // By now at least TotalSeconds + 0.5 has passed since the first click (TotalSeconds - 1,
        // then 1.5), so only a restarted time keeps the notice up.
        _f.Host.RunSeconds(1.5f);
        Assert.True(toast.IsShowing, "the second notice ended with the first one's time");
        Assert.Contains(Squeezed(other._lightPacket!._buttonText), _f.DrawnTexts());
        // The second packet's own text is filtered out first, so two packets with the same text do
        // not fail the check.
        Assert.DoesNotContain(Squeezed(name), _f.DrawnTexts().Where(t => t != Squeezed(other._lightPacket!._buttonText)));

        _f.Host.RunSeconds(Toast.TotalSeconds);
        Assert.False(toast.IsShowing);
        Assert.DoesNotContain(Squeezed(LightPacketButton.ActivatedCaption.ToUpperInvariant()), _f.DrawnTexts());
    }
}
