using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Physics;
using Dreamdig.Game.Terrain;
using HXGameplay;

namespace Dreamdig.Game.Tests.Terrain;

/// <summary>A fresh headless runtime per test, with helpers that build a terrain the way a stage scene would.</summary>
public abstract class TerrainTestBase : HostedTest
{
    protected TerrainTestBase() : base("terrain-tests")
    {
        Host = new HeadlessHost(DataDir);
        GameSetup.Apply(Host.Runtime);
    }

    /// <summary>A stage root carrying the World that a terrain takes its materials from.</summary>
    protected static Transform MakeWorld(string name = "Stage")
    {
        var go = new GameObject(name);
        go.AddComponent<World>();
        return go.Transform;
    }

    /// <summary>Builds a terrain object with its four wall children and a back plane, configured before it wakes, under a World.</summary>
    protected static DestructibleTerrain MakeTerrain(int columns = 12, int rows = 20, float blockSize = 1f,
        Vector3? position = null, Transform? parent = null, float epsilonPercent = 1f, float collidersDepth = 1f, float visibleDepth = 1f,
        Action<DestructibleTerrain>? configure = null)
    {
        var go = new GameObject("Terrain");
        go.SetActive(false);
        parent ??= MakeWorld();
        if (parent.GameObject.GetComponentInParent<World>() == null)
        {
            parent.GameObject.AddComponent<World>();
        }
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position ?? Vector3.Zero;
        var terrain = go.AddComponent<DestructibleTerrain>();
        terrain.blockSize = blockSize;
        terrain.resolutionX = columns;
        terrain.resolutionY = rows;
        terrain.simplifyEpsilonPercent = epsilonPercent;
        terrain.m_collidersDepth = collidersDepth;
        terrain.m_visibleTerrainDepth = visibleDepth;
        string[] names = { "BackWall", "FrontWall", "LeftWall", "RightWall" };
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject(names[i]);
            wall.Transform.SetParent(go.Transform, worldPositionStays: false);
            wall.AddComponent<BoxCollider>();
            terrain.m_terrainColliders[i] = wall.Transform;
        }
        var back = new GameObject("BackPlane");
        back.Transform.SetParent(go.Transform, worldPositionStays: false);
        terrain.m_backPlane = back.Transform;
        configure?.Invoke(terrain);
        go.SetActive(true);
        return terrain;
    }

    /// <summary>A dynamic ball in the middle of the slab's depth.</summary>
    protected static Rigidbody DropBall(Vector3 position, float radius = 0.3f)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }
}
