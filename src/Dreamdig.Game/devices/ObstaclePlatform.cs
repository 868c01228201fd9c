using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>A barrier bar with rounded end caps, dressed in the stage's barrier material.</summary>
public sealed class ObstaclePlatform : Component
{
    [SerializeField] internal Transform?[] m_endCylinders = [];

    /// <summary>The caps are placed for the bar's authored size as it loads, so a stage only scales the bar.</summary>
    protected override void Awake() => PlaceEndCaps();

    protected override void Start() => WorldMaterials.Apply(this, w => w.BarrierMaterial);

    /// <summary>Puts the end caps at the bar's ends and keeps them round however the bar is stretched.</summary>
    public void PlaceEndCaps()
    {
        Vector3 scale = Transform.LocalScale;
        Vector3 capScale = new(scale.Y / scale.X, 1f, 1f);
        for (int i = 0; i < m_endCylinders.Length && i < 2; i++)
        {
            Transform? cap = m_endCylinders[i];
            if (cap == null)
            {
                continue;
            }
            cap.LocalPosition = new Vector3(i == 0 ? -0.5f : 0.5f, 0f, 0f);
            cap.LocalScale = capScale;
        }
    }
}
