using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Devices;

/// <summary>
/// The water of the stage being played: its boxes in the order they started, and the one question everybody
/// asks of them (how far under water is this point, and how fast is the water moving there), with the tuning
/// shared by whatever floats, sinks or bubbles in it. Each stage keeps its own boxes, so they go when it unloads.
/// </summary>
public sealed class WaterBoxManager : Component
{
    [SerializeField] private float m_underwaterDrag = 0.1f;
    [SerializeField] private float m_buoyancy = 2.6f;
    [SerializeField] private float m_buoyancyAttenuationDistance = 0.5f;
    [SerializeField] internal float m_bubbleBuoyancy = 0.4f;
    [SerializeField] internal float m_bubbleDrag = 0.2f;
    [SerializeField] private float m_bubbleSurfaceOffset = 0.2f;

    public float UnderwaterDrag => m_underwaterDrag;

    /// <summary>Net upward acceleration of a floating body at full depth, world units per second squared.</summary>
    public float Buoyancy => m_buoyancy;

    /// <summary>Depth over which buoyancy grows to its full value.</summary>
    public float BuoyancyAttenuationDistance => m_buoyancyAttenuationDistance;

    public float BubbleBuoyancy => m_bubbleBuoyancy;

    public float BubbleDrag => m_bubbleDrag;

    /// <summary>Depth below the surface at which bubbles stop rising.</summary>
    public float BubbleSurfaceOffset => m_bubbleSurfaceOffset;

    public IReadOnlyList<WaterBox> WaterBoxes => SceneRegistry<WaterBox>.InLoadedScenes(Runtime.Scenes);

    protected override void Awake() => Runtime.Services.Add(this);

    protected override void OnDestroy() => Runtime.Services.Remove(this);

    /// <summary>Adds the box to the boxes of the stage it belongs to.</summary>
    public void RegisterWaterBox(WaterBox box) => SceneRegistry<WaterBox>.Of(box).Add(box);

    /// <summary>
    /// How far below the surface of the first registered box holding (x, y) the point lies (0 on the surface,
    /// and 0 when no box holds it), with the water's vertical speed there. The z of the point is ignored.
    /// </summary>
    public float UnderWaterDistance(Vector3 pos, out float verticalSpeedOfWater)
    {
        var point = new Vector2(pos.X, pos.Y);
        foreach (SceneRegistry<WaterBox> stage in Runtime.Scenes.Services<SceneRegistry<WaterBox>>())
        {
            List<WaterBox> boxes = stage.Items;
            for (int i = 0; i < boxes.Count; i++)
            {
                if (boxes[i].ContainsPoint(point))
                {
                    verticalSpeedOfWater = boxes[i].VerticalSpeedOfWaterAtPoint(point);
                    return boxes[i].UnderWaterDistance(point);
                }
            }
        }
        verticalSpeedOfWater = 0f;
        return 0f;
    }
}
