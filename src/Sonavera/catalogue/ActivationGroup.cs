using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One group of the activation browser: its name, its own entries and its sub-groups, filled by the
/// catalogue before the group first becomes active. On its first frame it builds one button per
/// entry at the top of its body, before the sub-groups already there (building on the first frame
/// rather than on creation lets a rebuild while the browser is open fill the group first).
/// </summary>
public class ActivationGroup : GenericUIGroup
{
    public const string ButtonTemplatePath = "Activations/Activation Button";
    public const string LightPacketsGroupName = "Light Packets";

    public string _activationGroupName = "";
    public List<ActivationData> _activationData = new();
    public List<ActivationGroup> _subActivationGroups = new();
    public ActivationButton[] _activationButtons = [];
    public int _indentation;
    public Image? _image;
    /// <summary>Header colour: 0 blue, 1 red, 2 amethyst, 3 green.</summary>
    public int _imageColor;
    public Sprite? _blueSprite;
    public Sprite? _redSprite;
    public Sprite? _greenSprite;
    public Sprite? _amethystSprite;

    bool _built;

    protected override void Start() => BuildButtons();

    /// <summary>Makes the buttons of the group's own entries (once).</summary>
    public void BuildButtons()
    {
        if (_built) return;
        _built = true;
        var template = Resources.Load<ActivationButton>(ButtonTemplatePath);
        if (_groupName != null)
        {
            _groupName.text = _activationGroupName;
            // A sub-group's header reads as part of its group: a size smaller.
            if (_indentation > 0) _groupName.fontSize = UIPalette.RowSize;
        }
        _activationButtons = new ActivationButton[_activationData.Count];
        if (template == null)
        {
            Log.Error($"No button template at \"{ButtonTemplatePath}\"; the group \"{_activationGroupName}\" shows no buttons");
            _activationButtons = [];
        }
        else
        {
            for (int i = 0; i < _activationData.Count; i++)
            {
                var button = Instantiate(template, _body, false);
                button.sceneObject.SetActive(true);
                button.sceneObject.name = _activationData[i].Name ?? "Activation Button";
                _activationButtons[i] = button;
                button.Setup(_activationData[i], _indentation);
                button.transform.SetParent(_body, false);
                button.transform.SetSiblingIndex(i);
                button.transform.localScale = Vector3.One;
            }
        }
        if (string.Equals(_activationGroupName, LightPacketsGroupName, StringComparison.OrdinalIgnoreCase))
        {
            _imageColor = 1;
            SetButtonImage();
        }
    }

    /// <summary>Shows the header picture chosen by <see cref="_imageColor"/>; other values change nothing.</summary>
    public void SetButtonImage()
    {
        var sprite = _imageColor switch
        {
            0 => _blueSprite,
            1 => _redSprite,
            2 => _amethystSprite,
            3 => _greenSprite,
            _ => null,
        };
        if (sprite == null || _image == null) return;
        _image.sprite = sprite;
        _image.color = Color.white;
    }
}
