/*
 * Builds one button per light packet under a shared body when the group awakes, then shows or
 * hides all the rows at once by switching that body. Awake reads the title, packets and starting
 * state, so they must be set before it runs; nothing here rebuilds the rows later.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>A titled group of light packets that shows or hides its rows through its expand and collapse controls.</summary>
public class LightPacketGroup : Behaviour
{
    public const string ButtonTemplatePath = "Light Packets/LightPacket Button";

    public string _lightPacketGroupName = "";
    public TextLabel? _groupName;
    public LightPacket[] _lightPackets = [];
    public bool _startExpanded;
    public Transform? _body;
    public SceneObject? _expandButton;
    public SceneObject? _collapseButton;

    protected override void Awake()
    {
        if (_groupName != null) _groupName.text = _lightPacketGroupName;
        // Without a template only the rows are lost: the error is logged, and the title and the
        // expanded or collapsed state are still set.
        var template = Resources.Load<LightPacketButton>(ButtonTemplatePath);
        if (template == null)
            Log.Error($"No button template at \"{ButtonTemplatePath}\"; the group \"{_lightPacketGroupName}\" shows no packets");
        else
            foreach (var packet in _lightPackets)
            {
                var button = Instantiate(template, _body, false);
                button.sceneObject.SetActive(true);
                button.sceneObject.name = packet._buttonText;
                button.Setup(packet);
                button.transform.SetParent(_body, false);
                button.transform.localScale = Vector3.One;
            }
        // Either branch sets the body and both controls, so they agree whatever state they were in
        // before.
        if (_startExpanded) Expand();
        else Collapse();
    }

    /// <summary>
    /// Swaps the controls with the body, leaving only the collapse control active; unassigned parts
    /// are skipped.
    /// </summary>
    public void Expand()
    {
        _body?.sceneObject.SetActive(true);
        _expandButton?.SetActive(false);
        _collapseButton?.SetActive(true);
    }

    public void Collapse()
    {
        _body?.sceneObject.SetActive(false);
        _expandButton?.SetActive(true);
        _collapseButton?.SetActive(false);
    }
}
