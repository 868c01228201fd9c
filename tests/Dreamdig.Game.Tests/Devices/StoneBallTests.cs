using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Characters;
using Dreamdig.Game.Devices;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>
/// A stone ball is heavier than water: it sinks where a toy ball floats, and only bubbles rising under it
/// carry it up. Bubbles bump balls and characters and pass through sand and stone, on the shipped layer
/// table. The shaft here is built as a stage builds one: stone walls a little wider than the ball.
/// </summary>
public sealed class StoneBallTests : DevicesTestBase
{
    private const float SURFACE = 8f;
    private const float FLOOR = 0.5f;

    [Theory]
    [InlineData("Prefabs/Props/Ball", true)]
    [InlineData("Prefabs/Props/StoneBall", false)]
    public void In_still_water_a_toy_ball_floats_up_and_a_stone_ball_sinks(string template, bool floats)
    {
        Shaft();
        Ball ball = Place(template, new Vector3(0f, 4f, 0.5f)).GetComponent<Ball>()!;

        float highest = Highest(ball, seconds: 4);

        if (floats)
        {
            // It bobs: water barely damps it.
            Assert.True(highest > SURFACE - 1f, $"a toy ball floats up to the surface (highest {highest})");
        }
        else
        {
            Assert.True(highest <= 4f, $"a stone ball never rises (highest {highest})");
            Assert.True(ball.Transform.Position.Y < FLOOR + 0.5f, $"a stone ball lies on the bottom (at {ball.Transform.Position.Y})");
        }
    }

    [Fact]
    public void A_stream_of_bubbles_under_a_stone_ball_carries_it_up_to_the_top_of_the_water()
    {
        WaterBoxManager water = Shaft();
        // The game's bubble tuning (Main.json): quick to their rising speed, and pushing hard on what they meet.
        water.m_bubbleBuoyancy = 100f;
        water.m_bubbleDrag = 40f;
        BubbleEmitter vent = Place("Prefabs/Devices/BubbleEmitter", new Vector3(0f, FLOOR - 0.25f, 0.5f)).GetComponent<BubbleEmitter>()!;
        vent.m_initialBubbleFrequency = 12f;
        vent.m_bubbleFrequencyCurve = null;
        vent.m_bubbleSpawnPositionJitter = 0.9f;
        Ball ball = Place("Prefabs/Props/StoneBall", new Vector3(0f, FLOOR + 0.4f, 0.5f)).GetComponent<Ball>()!;

        float highest = Highest(ball, seconds: 8);

        Assert.True(highest > SURFACE - 1.5f, $"the bubbles lift the stone ball to the top of the water (highest {highest})");
    }

    [Theory]
    [InlineData("Props", true)]
    [InlineData("Ragdoll", true)]
    [InlineData("Sand", false)]
    [InlineData("Default", false)]
    public void A_rising_bubble_pushes_up_balls_and_characters_and_passes_through_sand_and_stone(string layer, bool bumps)
    {
        WaterBoxManager water = new GameObject("WaterBoxManager").AddComponent<WaterBoxManager>();
        water.m_bubbleBuoyancy = 100f;
        water.m_bubbleDrag = 40f;
        MakeBox(new Vector3(0f, 0f, 0.5f), 4f, SURFACE, [SURFACE]);
        var lid = new GameObject("Lid") { Layer = Layers.NameToLayer(layer) };
        lid.Transform.Position = new Vector3(0f, 3f, 0.5f);
        lid.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        Rigidbody body = lid.AddComponent<Rigidbody>();
        body.UseGravity = false;
        Bubble bubble = Place("Prefabs/Devices/Bubble", new Vector3(0f, 1f, 0.5f)).GetComponent<Bubble>()!;

        RunSeconds(2f);

        if (bumps)
        {
            Assert.True(lid.Transform.Position.Y > 3.1f, $"the bubble pushed the {layer} body up (it is at {lid.Transform.Position.Y})");
        }
        else
        {
            Assert.True(bubble.Transform.Position.Y > 3.5f, $"the bubble rose through the {layer} body (it is at {bubble.Transform.Position.Y})");
            Assert.Equal(3f, lid.Transform.Position.Y, 3);
        }
    }

    private float Highest(Ball ball, int seconds)
    {
        float highest = float.MinValue;
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            Host.RunFrame();
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }
        return highest;
    }

    /// <summary>
    /// A water box 1 wide and 8 deep between two stone walls and the slab's faces, its bottom hidden in a stone floor: bubbles let
    /// out in the floor pass through the stone and rise from under whatever lies on it.
    /// </summary>
    private WaterBoxManager Shaft()
    {
        WaterBoxManager manager = new GameObject("WaterBoxManager").AddComponent<WaterBoxManager>();
        Static("Floor", new Vector3(0f, FLOOR / 2f, 0.5f), new Vector3(4f, FLOOR, 1f));
        Static("LeftWall", new Vector3(-0.75f, 5f, 0.5f), new Vector3(0.5f, 10f, 1f));
        Static("RightWall", new Vector3(0.75f, 5f, 0.5f), new Vector3(0.5f, 10f, 1f));
        // The slab's front and back faces, which keep a stage's bodies in its depth.
        Static("Front", new Vector3(0f, 5f, -0.25f), new Vector3(2f, 10f, 0.5f));
        Static("Back", new Vector3(0f, 5f, 1.25f), new Vector3(2f, 10f, 0.5f));
        MakeBox(new Vector3(0f, 0f, 0.5f), 1f, SURFACE, [SURFACE]);
        return manager;
    }

    private static void Static(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
    }
}
