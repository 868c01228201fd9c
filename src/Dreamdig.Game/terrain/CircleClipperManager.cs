using System.Numerics;
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Keeps the stage's placed clippers and cuts them all again, in scene-hierarchy order, each time a level
/// has loaded. The list empties on every reset; the next stage's clippers register as they are created.
/// </summary>
public sealed class CircleClipperManager : MonoSingleton<CircleClipperManager>
{
    [NonSerialized] private List<AwakeClipper> m_awakeClippers = new();

    public IReadOnlyList<AwakeClipper> Clippers => m_awakeClippers;

    protected override void Init()
    {
        GameplayEvents.ResetLevel += GameplayEvents_ResetLevel;
        GameplayEvents.LevelLoadedEvent += GameplayEvents_LevelLoadedEvent;
        m_awakeClippers = new List<AwakeClipper>();
    }

    protected override void OnDestroy()
    {
        GameplayEvents.ResetLevel -= GameplayEvents_ResetLevel;
        GameplayEvents.LevelLoadedEvent -= GameplayEvents_LevelLoadedEvent;
        base.OnDestroy();
    }

    public void RegisterCircleClipper(AwakeClipper clipper)
    {
        m_awakeClippers.Add(clipper);
    }

    public void RedoAllClips()
    {
        SortClippers();
        foreach (AwakeClipper clipper in m_awakeClippers)
        {
            // A clipper whose scene has gone before the reset reads as absent.
            if (clipper)
            {
                clipper.DoClip();
            }
        }
    }

    public bool IsWithinCircleClipper(Vector3 worldPos)
    {
        foreach (AwakeClipper clipper in m_awakeClippers)
        {
            if (clipper && clipper.IsWithin(worldPos))
            {
                return true;
            }
        }
        return false;
    }

    public void SortClippers()
    {
        m_awakeClippers.Sort(CompareClippers);
    }

    /// <summary>
    /// Scene-hierarchy order: the deeper transform climbs to the other's depth, then both climb until they share
    /// a parent (two roots share the absent parent), and their sibling indices decide. A clipper and one on its
    /// ancestor or descendant compare equal.
    /// </summary>
    public static int CompareClippers(AwakeClipper x, AwakeClipper y)
    {
        Transform a = x.Transform;
        Transform b = y.Transform;
        int depthA = a.Depth;
        int depthB = b.Depth;
        for (; depthA > depthB; depthA--)
        {
            a = a.Parent!;
        }
        for (; depthB > depthA; depthB--)
        {
            b = b.Parent!;
        }
        while (a.Parent != b.Parent)
        {
            a = a.Parent!;
            b = b.Parent!;
        }
        return a.GetSiblingIndex().CompareTo(b.GetSiblingIndex());
    }

    private void GameplayEvents_ResetLevel()
    {
        m_awakeClippers.Clear();
    }

    private void GameplayEvents_LevelLoadedEvent()
    {
        RedoAllClips();
    }
}
