using System.Numerics;
using Dreamdig.Engine;

namespace HXUserInterface;

/// <summary>One world object followed by <see cref="OnScreenIndicators"/>: its marker and what it has been told.</summary>
public sealed class OnScreenIndicatorTargetData
{
    public Transform? target;
    public GameObject? indicator;
    public int uniqueId;
    public Vector3 projectedPosition;
    public bool projectionCalculated;
    public bool onceOnScreen;
    public bool onScreenNotified;
    public bool outOfScreenNotified;
    public bool forceShowOnScreen;
    public bool wasOnScreen = true;
    public bool active = true;
    public Action? EnterScreenCallback;
    public Action? ExitScreenCallback;
}
