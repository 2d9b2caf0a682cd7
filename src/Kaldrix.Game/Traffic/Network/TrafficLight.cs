/*
 * Polls the light state that a junction's cycle writes to one road node and mirrors it on up to
 * three lamp objects, going dark when the player is far away.
 */
using System.Numerics;
using Kaldrix.Engine;

namespace Kaldrix.Game.Traffic;

/// <summary>A light post: shows the light state of one road node with its red, amber and green lamps.</summary>
public sealed class TrafficLight : Behaviour
{
    /// <summary>Posts farther than this from the player are dark.</summary>
    public const float ShowDistance = 200f;

    public Transform? currentNode;
    public GameObject? redLight;
    public GameObject? yellowLight;
    public GameObject? greenLight;
    public TNode? nodeComponent;

    /// <summary>
    /// Keeps a node component that was assigned beforehand and looks it up from the transform only
    /// when there is none.
    /// </summary>
    protected override void Start() => nodeComponent ??= currentNode?.GameObject.GetComponent<TNode>();

    protected override void Update()
    {
        var player = AIContoller.manager?.player;
        // With no manager or no player the distance test is skipped and the post stays lit.
        if (player is not null && Vector3.Distance(player.Position, Transform.Position) > ShowDistance)
        {
            Show(false, false, false);
            return;
        }
        if (nodeComponent is null) return;
        switch (nodeComponent.trafficMode)
        {
            case TrafficMode.Go: Show(false, false, true); break;
            case TrafficMode.Wait: Show(false, true, false); break;
            case TrafficMode.Stop: Show(true, false, false); break;
        }
    }

    private void Show(bool red, bool amber, bool green)
    {
        Set(redLight, red);
        Set(yellowLight, amber);
        Set(greenLight, green);
    }

    private static void Set(GameObject? lamp, bool on)
    {
        // Missing lamps are skipped, and SetActive is called only on a change, since this runs for
        // each lamp every frame.
        if (lamp is not null && lamp.ActiveSelf != on) lamp.SetActive(on);
    }
}
