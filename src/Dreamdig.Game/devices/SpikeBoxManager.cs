using System.Numerics;
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Devices;

/// <summary>
/// The spike boxes of the stage being played, in the order they started, and the one question characters
/// ask of them: how deep inside a spike box a point lies. Holds the drag range given to bodies caught on
/// spikes. Emptied when the stage resets.
/// </summary>
public sealed class SpikeBoxManager : Component
{
    [SerializeField] internal float m_spikesMinDrag = 20f;
    [SerializeField] internal float m_spikesMaxDrag = 20f;
    [NonSerialized] internal readonly List<SpikeBox> m_spikeBoxes = new();

    /// <summary>Drag of a body that has just landed on spikes.</summary>
    public float SpikesMinDrag => m_spikesMinDrag;

    /// <summary>Drag of a body that has been on spikes for a while.</summary>
    public float SpikesMaxDrag => m_spikesMaxDrag;

    public IReadOnlyList<SpikeBox> SpikeBoxes => m_spikeBoxes;

    protected override void Awake()
    {
        GameplayEvents.ResetLevel += GameplayEvents_ResetLevel;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.ResetLevel -= GameplayEvents_ResetLevel;
    }

    public void RegisterSpikeBox(SpikeBox box) => m_spikeBoxes.Add(box);

    /// <summary>
    /// Depth of the point below the top of the first registered spike box holding (x, y), bounds included;
    /// 0 when none does. Greater than 0 means on spikes, whether or not they have risen yet. z is ignored.
    /// </summary>
    public float IsInSpikeBox(Vector3 pos)
    {
        var point = new Vector2(pos.X, pos.Y);
        foreach (SpikeBox box in m_spikeBoxes)
        {
            // A box whose scene went away without a reset is no hazard.
            if (box != null && box.ContainsPoint(point))
            {
                return box.UnderSpikeDistance(point);
            }
        }
        return 0f;
    }

    private void GameplayEvents_ResetLevel() => m_spikeBoxes.Clear();
}
