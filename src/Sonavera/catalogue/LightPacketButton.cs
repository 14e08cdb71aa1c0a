using Sonavera.Engine;

namespace Sonavera;

/// <summary>One light packet's row: pressing it tells about the packet; its activate control closes the panel.</summary>
public class LightPacketButton : Behaviour
{
    public TextLabel? _mainText;
    public LightPacket? _lightPacket;

    public void Setup(LightPacket lightPacket)
    {
        _lightPacket = lightPacket;
        if (_mainText != null) _mainText.text = lightPacket._buttonText;
    }

    /// <summary>A click, then the packet's information in the popup.</summary>
    public void ToggleFlyout()
    {
        VireVodizod.PlayRandomOpenButton();
        PopupManager.ShowPopup(_lightPacket?._buttonText ?? "", _lightPacket?._informationText ?? "", true);
    }

    /// <summary>Caption of the notice that confirms an activated light packet.</summary>
    public const string ActivatedCaption = "Light packet activated";

    /// <summary>
    /// A click, then the light packet panel closes; a notice over the Earth names the packet, so the
    /// press visibly did something.
    /// </summary>
    public void ActivateLightPacket()
    {
        VireVodizod.PlayRandomOpenButton();
        LightPacketsManager.sClose();
        Toast.Show(ActivatedCaption, _lightPacket?._buttonText ?? "", UIPalette.Ruby, MenuIcons.For("Light Packets"));
    }
}
