using System.Numerics;
using Clipper2Lib;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Engine.Ragdoll;
using Dreamdig.Game;
using Dreamdig.Game.Terrain;

namespace Dreamdig.Bench;

/// <summary>What several benchmarks stand on: a sand slab of unit blocks on a headless engine, ragdolls lying on it, seeded cuts.</summary>
internal static class BenchTerrain
{
    public const float EPSILON_PERCENT = 1f;

    /// <summary>A headless engine with the game's project settings (its layer names and collision table).</summary>
    public static HeadlessHost NewHost()
    {
        DebugLog.EchoToStandardError = false;
        var host = new HeadlessHost(Path.Combine(Path.GetTempPath(), "dreamdig-bench"));
        GameSetup.Apply(host.Runtime);
        return host;
    }

    /// <summary>A terrain of <paramref name="width"/> x <paramref name="height"/> unit blocks with its four walls, built at once.</summary>
    public static DestructibleTerrain Build(int width, int height, float x = 0f)
    {
        var stage = new GameObject("Stage");
        stage.Transform.Position = new Vector3(x, 0f, 0f);
        stage.AddComponent<HXGameplay.World>();
        var go = new GameObject("Terrain");
        go.SetActive(false);
        go.Transform.SetParent(stage.Transform, worldPositionStays: false);
        var terrain = go.AddComponent<DestructibleTerrain>();
        terrain.blockSize = 1f;
        terrain.resolutionX = width;
        terrain.resolutionY = height;
        terrain.simplifyEpsilonPercent = EPSILON_PERCENT;
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("Wall" + i);
            wall.Transform.SetParent(go.Transform, worldPositionStays: false);
            wall.AddComponent<BoxCollider>();
            terrain.m_terrainColliders[i] = wall.Transform;
        }
        go.SetActive(true);
        return terrain;
    }

    /// <summary>Ragdolls, muscles on and loosely pinned as a fallen character is, spread along the top of the slab.</summary>
    public static void Ragdolls(int count, float slabWidth, float top)
    {
        for (int i = 0; i < count; i++)
        {
            var root = new GameObject("Character " + i);
            float x = slabWidth * (i + 0.5f) / count;
            root.Transform.Position = new Vector3(x, top + 0.5f, 0.5f);
            RagdollPuppet puppet = HumanoidRagdollBuilder.Build(root.Transform);
            puppet.PinWeight = 0.1f;
        }
    }

    /// <summary>
    /// Finger cuts as a player digs them: seeded random strokes of 50 cuts 0.2 apart (ten units of tunnel), each
    /// from a random point in a random direction, turning back at the slab's edges.
    /// </summary>
    public static void RandomCuts(DestructibleTerrain terrain, int count, int seed)
    {
        const int CUTS_PER_STROKE = 50;
        const float SPACING = 0.2f;
        var random = new Random(seed);
        var clip = new CircleClip(Vector2.Zero, 1.2f, 32);
        Vector2 at = Vector2.Zero, direction = Vector2.UnitX;
        for (int i = 0; i < count; i++)
        {
            if (i % CUTS_PER_STROKE == 0)
            {
                at = new Vector2((float)random.NextDouble() * terrain.width, (float)random.NextDouble() * terrain.height);
                float angle = (float)random.NextDouble() * MathF.Tau;
                direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            }
            at += direction * SPACING;
            if (at.X < 0f || at.X > terrain.width)
            {
                direction.X = -direction.X;
            }
            if (at.Y < 0f || at.Y > terrain.height)
            {
                direction.Y = -direction.Y;
            }
            clip.m_clipPosition = at;
            terrain.ExecuteClip(clip, ClipType.Difference);
        }
        PhysicsScene.Current!.Flush();
    }
}
