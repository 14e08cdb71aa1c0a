namespace Sonavera;

/// <summary>One light packet of the light packet panel (edited content): its button text and the information shown for it.</summary>
[Serializable]
public class LightPacket
{
    public string _buttonText = "";
    public string _informationText = "";

    public LightPacket() { }

    public LightPacket(string buttonText, string informationText)
    {
        _buttonText = buttonText;
        _informationText = informationText;
    }
}
