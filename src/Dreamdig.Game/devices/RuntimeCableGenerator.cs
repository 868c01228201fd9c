using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Builds a zig-zag pulley cable when created: a 2 kg end at the world origin, then pulleys one unit apart
/// alternating between heights 3 and 0 (over the high ones, under the low ones), then an end 10 below where
/// the next pulley would stand. <see cref="numPulleys"/> counts every link, the two ends included.
/// </summary>
public sealed class RuntimeCableGenerator : Component
{
    private const float END_MASS = 2f;
    private static readonly Vector3 END_ANCHOR = new(0f, 0.5f, 0f);

    [SerializeField] internal GameObject? pulleyTemplate = null;
    [SerializeField] internal GameObject? attachmentTemplate = null;
    [SerializeField] internal int numPulleys = 25;

    [NonSerialized] private Cable? m_cable;

    public Cable? Cable => m_cable;

    protected override void Awake()
    {
        m_cable = GetComponent<Cable>();
        if (m_cable == null)
        {
            DebugLog.Log($"cable generator '{GameObject.HierarchyPath}' has no Cable on its object; it builds nothing");
            return;
        }
        if (pulleyTemplate == null || attachmentTemplate == null)
        {
            DebugLog.Log($"cable generator '{GameObject.HierarchyPath}' needs both a pulley and an attachment template; it builds nothing");
            return;
        }
        Build(m_cable);
    }

    private void Build(Cable cable)
    {
        Rigidbody first = Place(attachmentTemplate!, Vector3.Zero);
        first.Mass = END_MASS;
        cable.Links.Add(CableLink.Attachment(first, Vector3.Zero, END_ANCHOR));

        var at = new Vector3(0.5f, 3f, 0f);
        for (int i = 1; i <= numPulleys - 2; i++)
        {
            cable.Links.Add(CableLink.Rolling(Place(pulleyTemplate!, at), orientation: i % 2 == 0));
            at = new Vector3(at.X + 1f, i % 2 == 1 ? at.Y - 3f : at.Y + 3f, at.Z);
        }

        Rigidbody last = Place(attachmentTemplate!, at - new Vector3(0f, 10f, 0f));
        cable.Links.Add(CableLink.Attachment(last, END_ANCHOR, Vector3.Zero));
    }

    /// <summary>A copy of a template in this object's scene, with the body the cable ties to.</summary>
    private Rigidbody Place(GameObject template, Vector3 position)
    {
        GameObject copy = Instantiate(template, position, Quaternion.Identity);
        if (GameObject.Scene != null)
        {
            Runtime.Scenes.MoveGameObjectToScene(copy, GameObject.Scene);
        }
        return copy.GetComponent<Rigidbody>() ?? copy.AddComponent<Rigidbody>();
    }
}
