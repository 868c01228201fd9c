using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Characters;
using Dreamdig.Game.Tests.Flow;
using Dreamdig.Game.Util;
using HXUserInterface;

namespace Dreamdig.Game.Tests.Util;

/// <summary>The debug drawing switch on the shipped first stage.</summary>
public sealed class DebugDrawingStageTests : GameFlowTestBase
{
    [Fact]
    public void Switched_on_it_draws_the_walkable_ground_which_follows_digging_and_switched_off_it_stops()
    {
        Boot();
        DebugDrawingSwitch debug = GameObject.FindObjectOfType<DebugDrawingSwitch>()!;
        Host.RunFrames(5);
        Assert.False(debug.IsOn);
        Assert.Null(GameObject.FindObjectOfType<NavMeshRenderer>());

        debug.m_forceOn = true;
        Host.RunFrames(2);
        NavMeshRenderer ground = GameObject.FindObjectOfType<NavMeshRenderer>()!;
        Assert.NotNull(ground.GetComponent<DestructibleTerrain>());
        Vector3[] walkable = ground.m_navMesh!.Vertices;
        Assert.NotEmpty(walkable);
        Assert.NotEmpty(GameObject.FindObjectsOfType<ColliderRenderer>());

        Tap();
        WaitForScreen<GameScreen>();
        PointerStrokes.Stroke(Host, Input, [3f, 13.8f, 6f, 4.5f, 8f, 4.5f]);
        Host.RunFrames(35);
        Assert.NotEqual(walkable.Length, ground.m_navMesh.Vertices.Length);
        Assert.NotEmpty(GameObject.FindObjectsOfType<CollisionRenderer>());

        debug.m_forceOn = false;
        Host.RunFrame();
        Assert.False(ground.Enabled);
        Assert.All(GameObject.FindObjectsOfType<CollisionRenderer>(), c => Assert.False(c.Enabled));
    }
}
