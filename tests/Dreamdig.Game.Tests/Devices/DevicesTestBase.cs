using System.Numerics;
using Dreamdig.Engine;
using Dreamdig.Engine.Content;
using Dreamdig.Engine.Rendering;
using Dreamdig.Game.Devices;
using Dreamdig.Game.Tests.Flow;

namespace Dreamdig.Game.Tests.Devices;

/// <summary>A fresh headless runtime per test with input the test presses, and water boxes built the way the shipped template is.</summary>
public abstract class DevicesTestBase : HostedTest
{
    protected DevicesTestBase() : base("device-tests")
    {
        Input = new ManualInput();
        Host = new HeadlessHost(DataDir, input: Input);
        GameSetup.Apply(Host.Runtime);
    }

    internal ManualInput Input { get; }

    protected void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Host.FrameTime));

    /// <summary>
    /// A box whose origin is the middle of its bottom edge, <paramref name="width"/> wide, at level (height)
    /// <paramref name="level"/>, with its visible box a child of unit height; started by one frame.
    /// </summary>
    protected WaterBox MakeBox(Vector3 bottomMiddle, float width, float level, float[] levels, float pitch = 0.1f, float depth = 1f, float fillSpeed = 1f)
    {
        var go = new GameObject("WaterBox");
        go.SetActive(false);
        go.Transform.Position = bottomMiddle;
        go.Transform.LocalScale = new Vector3(width, level, 1f);
        var box = new GameObject("Box");
        box.Transform.SetParent(go.Transform, worldPositionStays: false);
        box.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        WaterBox water = go.AddComponent<WaterBox>();
        water.m_boxTransform = box.Transform;
        water.m_waterLevels = levels;
        water.m_meshPitch = pitch;
        water.m_meshDepth = depth;
        water.m_fillSpeed = fillSpeed;
        water.m_waterMaterials = new[] { new Material(Shader.Find(Shader.WATER)!), new Material(Shader.Find(Shader.WATER)!) };
        go.SetActive(true);
        Host.RunFrame();
        return water;
    }

    /// <summary>A new object at <paramref name="position"/>, left inactive so its components can be set up before they wake.</summary>
    protected static GameObject Inactive(string name, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.Position = position;
        return go;
    }

    protected static GameObject Place(string template, Vector3 position)
    {
        GameObject prefab = Resources.Load<GameObject>(template) ?? throw new InvalidOperationException($"no template {template}");
        return EngineObject.Instantiate(prefab, position, Quaternion.Identity);
    }
}
