using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One wisdom keeper's collapsible group: its heading is the keeper's name, and it holds one
/// button per post of that keeper. A refill replaces the buttons of the one before.
/// </summary>
public class WisdomKeeperGroup : GenericUIGroup
{
    public const string ButtonTemplatePath = "Wisdom/Wisdom Button";

    public string _wisdomKeeperName = "";
    public WisdomButton[] wisdomButtons = [];
    public int _indentation;

    protected override void Awake()
    {
        base.Awake();
        if (_groupName != null) _groupName.text = _wisdomKeeperName;
    }

    /// <summary>Makes one button per post of the keeper, in file order.</summary>
    public void LoadWisdoms()
    {
        var template = Resources.Load<WisdomButton>(ButtonTemplatePath);
        if (template == null)
        {
            Log.Error($"There is no template at \"{ButtonTemplatePath}\"");
            return;
        }
        foreach (var old in wisdomButtons)
            if (old != null && !old.IsDestroyed) EngineObject.Destroy(old.sceneObject);
        var posts = WisdomKeepersDatabase.GetWisdoms(_wisdomKeeperName);
        wisdomButtons = new WisdomButton[posts.Count];
        for (int i = 0; i < posts.Count; i++)
        {
            var button = EngineObject.Instantiate(template, _body, false);
            button.sceneObject.SetActive(true);
            wisdomButtons[i] = button;
            button.Setup(posts[i], _indentation);
            if (_body != null) button.transform.SetParent(_body, true);
            button.transform.SetSiblingIndex(i);
            button.transform.localScale = System.Numerics.Vector3.One;
        }
    }
}
