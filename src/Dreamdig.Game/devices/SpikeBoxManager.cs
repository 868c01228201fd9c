using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>
/// The spike boxes of the stages being played, in the order they started, and the one question characters
/// ask of them: how deep inside a spike box a point lies. Holds the drag range given to bodies caught on
/// spikes. Each stage keeps its own boxes, so they go when it unloads.
/// </summary>
public sealed class SpikeBoxManager : Component
{
    [SerializeField] internal float m_spikesMinDrag = 20f;
    [SerializeField] internal float m_spikesMaxDrag = 20f;

    /// <summary>Drag of a body that has just landed on spikes.</summary>
    public float SpikesMinDrag => m_spikesMinDrag;

    /// <summary>Drag of a body that has been on spikes for a while.</summary>
    public float SpikesMaxDrag => m_spikesMaxDrag;

    public IReadOnlyList<SpikeBox> SpikeBoxes => SceneRegistry<SpikeBox>.InLoadedScenes(Runtime.Scenes);

    protected override void Awake() => Runtime.Services.Add(this);

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    /// <summary>Adds the box to the boxes of the stage it belongs to.</summary>
    public void RegisterSpikeBox(SpikeBox box) => SceneRegistry<SpikeBox>.Of(box).Add(box);

    /// <summary>
    /// Depth of the point below the top of the first registered spike box holding (x, y), bounds included;
    /// 0 when none does. Greater than 0 means on spikes, whether or not they have risen yet. z is ignored.
    /// </summary>
    public float IsInSpikeBox(Vector3 pos)
    {
        var point = new Vector2(pos.X, pos.Y);
        foreach (SceneRegistry<SpikeBox> stage in Runtime.Scenes.Services<SceneRegistry<SpikeBox>>())
        {
            List<SpikeBox> boxes = stage.Items;
            for (int i = 0; i < boxes.Count; i++)
            {
                if (boxes[i].ContainsPoint(point))
                {
                    return boxes[i].UnderSpikeDistance(point);
                }
            }
        }
        return 0f;
    }
}
