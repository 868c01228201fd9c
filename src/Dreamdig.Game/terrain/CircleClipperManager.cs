using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using HXGameplay;

namespace Dreamdig.Game.Terrain;

/// <summary>
/// Keeps the stages' placed clippers and cuts them all again, each stage's in scene-hierarchy order, each
/// time a level has loaded. Each stage keeps its own clippers, so they go when it unloads; the next stage's
/// register as they are created.
/// </summary>
public sealed class CircleClipperManager : MonoSingleton<CircleClipperManager>
{
    public IReadOnlyList<AwakeClipper> Clippers => SceneRegistry<AwakeClipper>.InLoadedScenes(Runtime.Scenes);

    protected override void Init()
    {
        GameplayEvents.LevelLoadedEvent += GameplayEvents_LevelLoadedEvent;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.LevelLoadedEvent -= GameplayEvents_LevelLoadedEvent;
        base.OnDestroy();
    }

    /// <summary>Adds the clipper to the clippers of the stage it belongs to.</summary>
    public void RegisterCircleClipper(AwakeClipper clipper) => SceneRegistry<AwakeClipper>.Of(clipper).Add(clipper);

    /// <summary>
    /// Cuts every placed clipper again, then whatever hair of sand they left where their edges were meant to meet
    /// (see <see cref="NarrowGaps"/>).
    /// </summary>
    public void RedoAllClips()
    {
        SortClippers();
        var cutsByTerrain = new Dictionary<DestructibleTerrain, Paths64>();
        foreach (SceneRegistry<AwakeClipper> stage in Runtime.Scenes.Services<SceneRegistry<AwakeClipper>>())
        {
            foreach (AwakeClipper clipper in stage.Items)
            {
                clipper.DoClip();
                DestructibleTerrain? terrain = clipper.Terrain;
                if (terrain != null)
                {
                    if (!cutsByTerrain.TryGetValue(terrain, out Paths64? cuts))
                    {
                        cutsByTerrain[terrain] = cuts = new Paths64();
                    }
                    cuts.Add(clipper.GetVertices());
                }
            }
        }
        foreach ((DestructibleTerrain terrain, Paths64 cuts) in cutsByTerrain)
        {
            terrain.CutNarrowGapsBetween(cuts);
        }
    }

    public bool IsWithinCircleClipper(Vector3 worldPos)
    {
        foreach (SceneRegistry<AwakeClipper> stage in Runtime.Scenes.Services<SceneRegistry<AwakeClipper>>())
        {
            foreach (AwakeClipper clipper in stage.Items)
            {
                if (clipper.IsWithin(worldPos))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Puts each stage's clippers in scene-hierarchy order.</summary>
    public void SortClippers()
    {
        foreach (SceneRegistry<AwakeClipper> stage in Runtime.Scenes.Services<SceneRegistry<AwakeClipper>>())
        {
            stage.Items.Sort(CompareClippers);
        }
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

    private void GameplayEvents_LevelLoadedEvent()
    {
        RedoAllClips();
    }
}
