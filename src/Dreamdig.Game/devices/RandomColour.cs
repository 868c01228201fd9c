using Dreamdig.Engine;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Devices;

/// <summary>
/// Picks one of its materials on its first frame, at random or in turn (successive objects cycle through the
/// list in the order they start), and gives it to its renderers. A balloon bursts in the colour picked.
/// </summary>
public sealed class RandomColour : Component
{
    [SerializeField] internal Material?[] m_materials = [];
    [SerializeField] internal MeshRenderer?[] m_meshRenderers = [];
    [SerializeField] internal bool m_random = true;
    [NonSerialized] internal int m_colourIndex;

    /// <summary>The next index of the turn-taking pick, shared by every object of a run.</summary>
    internal sealed class Counter
    {
        public int m_counter;
    }

    public int ColourIndex => m_colourIndex;

    protected override void Start()
    {
        int count = m_materials.Length;
        if (count == 0)
        {
            return;
        }
        if (m_random)
        {
            m_colourIndex = GameRandom.Range(0, count);
        }
        else
        {
            Counter shared = Runtime.Services.Find<Counter>() ?? AddCounter();
            m_colourIndex = shared.m_counter % count;
            shared.m_counter = (shared.m_counter + 1) % count;
        }
        Material? material = m_materials[m_colourIndex];
        foreach (MeshRenderer? renderer in m_meshRenderers)
        {
            if (renderer != null && material != null)
            {
                renderer.SharedMaterial = material;
            }
        }
    }

    private Counter AddCounter()
    {
        var counter = new Counter();
        Runtime.Services.Add(counter);
        return counter;
    }
}
