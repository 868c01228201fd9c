using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Terrain;
using Dreamdig.Game.Tests.Terrain;
using HXGameplay;

namespace Dreamdig.Game.Tests.Regression;

/// <summary>
/// Two boxes a stage places side by side (scales such as 0.707 for a half width of 0.5) are each rounded to the
/// clipper's grid on their own, so edges meant to meet lie a few hundred-thousandths apart. The sand between them
/// was kept: an invisible wall with a collider on each side that stopped a rolling ball dead in mid-air.
/// </summary>
public sealed class SandLeftBetweenTouchingPlacedCutsTests : TerrainTestBase
{
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector4, double> Pairs() => new()
    {
        // A pocket beside a shaft: their edges lie 0.00036 apart along x = 2.35, from y 2.5 to 4.8.
        { "pocket beside a shaft", new(2.8f, 3.65f), new(0.636f, 1.626f), new(1.85f, 6f), new(0.707f, 7.637f),
            new(2.345f, 2.6f, 2.355f, 4.7f), 0.0 },
        // Half widths of 1 from scale 2 / sqrt 2: the edges meet at x = 3 as far as float rounding goes.
        { "side by side", new(2f, 5f), new(1.4142135f, 2f), new(4f, 5f), new(1.4142135f, 2f),
            new(2.995f, 4.2f, 3.005f, 5.8f), 0.0 },
        // One over the other: 3.49992 and 3.50008.
        { "one over the other", new(6f, 3f), new(2f, 0.707f), new(6f, 4f), new(2f, 0.707f),
            new(5.2f, 3.495f, 6.8f, 3.505f), 0.0 },
        // A shaft meant to open at the slab's top (20) ends at 19.99992, under a lid of sand.
        { "a shaft short of the top", new(1f, 19.5f), new(1.4142135f, 0.707f), new(1f, 18f), new(1.4142135f, 1.4142135f),
            new(0.2f, 19.99f, 1.8f, 20f), 0.0 },
        // A wall a twentieth of a unit thick is the author's and stays, collider and all.
        { "a thin wall meant", new(2f, 5f), new(1.4142135f, 2f), new(4.05f, 5f), new(1.4142135f, 2f),
            new(2.99f, 4.2f, 3.06f, 5.8f), 0.05 * 1.6 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void No_sand_and_no_walls_are_left_where_two_placed_boxes_meet(string name, Vector2 centreA, Vector2 scaleA,
        Vector2 centreB, Vector2 scaleB, Vector4 band, double sandInBand)
    {
        DestructibleTerrain terrain = MakeTerrain();
        PlacedClipperTests.Shape(terrain, new Vector3(centreA, 0f), diameter: 2f, sides: 4, phase: 0f, scale: new Vector3(scaleA, 1f));
        PlacedClipperTests.Shape(terrain, new Vector3(centreB, 0f), diameter: 2f, sides: 4, phase: 0f, scale: new Vector3(scaleB, 1f));

        GameplayEvents.SendLevelLoadedEvent();

        Assert.True(Math.Abs(SandArea(terrain, band) - sandInBand) < 1e-5 + sandInBand * 1e-3, $"{name}: sand in the band {SandArea(terrain, band)}");
        int walls = WallPointsIn(terrain, band);
        Assert.True(sandInBand > 0 ? walls > 0 : walls == 0, $"{name}: {walls} wall points in the band");
    }

    [Fact]
    public void A_ball_dropped_into_the_upper_of_two_boxes_one_over_the_other_falls_to_the_floor_of_the_lower()
    {
        DestructibleTerrain terrain = MakeTerrain();
        // The lower box spans y 2.50008 to 3.49992 and the upper 3.50008 to 4.49992: meant to be one cave.
        PlacedClipperTests.Shape(terrain, new Vector3(6f, 3f, 0f), diameter: 2f, sides: 4, phase: 0f, scale: new Vector3(2f, 0.707f, 1f));
        PlacedClipperTests.Shape(terrain, new Vector3(6f, 4f, 0f), diameter: 2f, sides: 4, phase: 0f, scale: new Vector3(2f, 0.707f, 1f));
        GameplayEvents.SendLevelLoadedEvent();
        Host.RunFrame();

        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(6f, 4.1f, 0.5f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        Host.RunFrames(90);

        Assert.True(body.Position.Y < 2.9f, $"the ball stopped at {body.Position.Y}, over the lower box's floor at 2.5");
    }

    private static double SandArea(DestructibleTerrain terrain, Vector4 band)
    {
        var box = new Paths64 { Rect(band) };
        double area = 0;
        foreach (DestructibleBlock block in terrain.blocks)
        {
            area += Clipper.Area(Clipper.Intersect(block.Polygons, box, FillRule.NonZero));
        }
        return area / (VectorEx.float2int64 * (double)VectorEx.float2int64);
    }

    private static int WallPointsIn(DestructibleTerrain terrain, Vector4 band)
    {
        int count = 0;
        foreach (DestructibleBlock block in terrain.blocks)
        {
            BlockGeometry geometry = block.Geometry!;
            foreach (int index in geometry.SideTriangles)
            {
                Vector3 p = geometry.Vertices[index];
                if (p.X > band.X && p.X < band.Z && p.Y > band.Y && p.Y < band.W)
                {
                    count++;
                }
            }
        }
        return count;
    }

    private static Path64 Rect(Vector4 band) => new()
    {
        VectorEx.ToVector2i(new Vector2(band.X, band.Y)), VectorEx.ToVector2i(new Vector2(band.Z, band.Y)),
        VectorEx.ToVector2i(new Vector2(band.Z, band.W)), VectorEx.ToVector2i(new Vector2(band.X, band.W)),
    };
}
