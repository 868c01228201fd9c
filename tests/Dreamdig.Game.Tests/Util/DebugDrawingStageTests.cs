/*
 * Checks the debug drawing switch on the booted first stage by setting m_forceOn, running frames
 * and looking for the renderers and markers that appear. Each test then plays on, digging with
 * PointerStrokes, to see that the walkable ground changes with the dig and that the goal's ring
 * keeps its pixel size as the camera moves. A change of m_forceOn is read back only after at least
 * one more frame.
 */
using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Characters;
using Dreamdig.Game.Tests.Flow;
using Dreamdig.Game.Util;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Characters;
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
        // Holds the vertices from before the dig; only their number is compared later, once the
        // ground has changed.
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
        // Switching off shows in Enabled on the renderers, while the goal's marker has its whole
        // object deactivated.
        Assert.False(ground.Enabled);
        Assert.All(GameObject.FindObjectsOfType<CollisionRenderer>(), c => Assert.False(c.Enabled));
    }

    /// <summary>Pixels across the marker's one-unit ring, and pixels per world unit at the goal, through the main camera.</summary>
    private static (float Ring, float PerUnit) OnScreen(GoalMarker marker)
    {
        Camera camera = Camera.Main!;
        Vector3 at = marker.Transform.Position, right = camera.Transform.Right;
        // Projects the marker's position and a point the given units along the camera's right.
        // Both lie at the same depth, so the pixel distance grows in step with the units; the
        // projected Z is left out.
        float Pixels(float units)
        {
            Vector3 a = camera.WorldToScreenPoint(at), b = camera.WorldToScreenPoint(at + right * units);
            return new Vector2(b.X - a.X, b.Y - a.Y).Length();
        }
        return (Pixels(marker.Transform.LocalScale.X), Pixels(1f));
    }

    [Fact]
    public void Each_goal_gets_a_ring_on_its_target_point_that_keeps_its_size_on_screen_whatever_the_camera_s_distance()
    {
        Boot();
        DebugDrawingSwitch debug = GameObject.FindObjectOfType<DebugDrawingSwitch>()!;
        Goal bed = Assert.Single(GameObject.FindObjectsOfType<Goal>());
        debug.m_forceOn = true;
        Host.RunFrames(2);
        GoalMarker marker = Assert.Single(GameObject.FindObjectsOfType<GoalMarker>());
        Assert.Equal(bed.Transform.Position, marker.Transform.Position);
        Assert.Same(bed.GameObject.Scene, marker.GameObject.Scene);
        (float ring, float perUnit) = OnScreen(marker);
        // The last argument is a tolerance of two pixels.
        Assert.Equal(Billboard.HANDLE_PIXELS * GoalMarker.SCREEN_SCALE, ring, 2f);

        Tap();
        WaitForScreen<GameScreen>();
        PointerStrokes.Stroke(Host, Input, [3f, 13.8f, 6f, 4.5f]);
        Assert.True(Host.RunUntil(bed.HasBeenTriggered, 8 * 60), "the bed was not reached");
        // Gives the camera a second to move after the bed is reached.
        Host.RunFrames(60);

        (float ringZoomed, float perUnitZoomed) = OnScreen(marker);
        // Without a clear change in scale, here over 10 %, an unchanged ring would prove nothing.
        Assert.True(MathF.Abs(perUnitZoomed - perUnit) > perUnit * 0.1f, $"the camera's distance changed ({perUnit:F1} then {perUnitZoomed:F1} pixels a unit)");
        // The camera moves after the late hooks, so the ring is sized a frame behind a moving camera: within 5 %.
        Assert.Equal(ring, ringZoomed, ring * 0.05f);

        debug.m_forceOn = false;
        Host.RunFrame();
        Assert.False(marker.GameObject.ActiveSelf);
    }
}
