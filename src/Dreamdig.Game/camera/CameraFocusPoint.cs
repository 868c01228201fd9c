using System.Numerics;
using Dreamdig.Engine;

namespace Dreamdig.Game.Cameras;

/// <summary>A point the camera can follow, normally one on each character: the position of its focus node.</summary>
public sealed class CameraFocusPoint : Component
{
    [SerializeField] internal Transform? m_focusNode = null;
    [SerializeField] internal bool m_startWithCameraOnThisFocusPoint = false;
    [SerializeField] internal KeyCode m_keyCode = KeyCode.None;

    /// <summary>The developer key that makes this point current.</summary>
    public KeyCode KeyCode
    {
        get => m_keyCode;
        set => m_keyCode = value;
    }

    public Transform? FocusNode
    {
        get => m_focusNode;
        set => m_focusNode = value;
    }

    public bool StartWithCameraOnThisFocusPoint
    {
        get => m_startWithCameraOnThisFocusPoint;
        set => m_startWithCameraOnThisFocusPoint = value;
    }

    /// <summary>The node's world position; a point without a node follows its own object.</summary>
    public Vector3 Position => (m_focusNode != null ? m_focusNode : Transform).Position;

    protected override void Start()
    {
        FocusPointManager? manager = Manager();
        if (manager == null)
        {
            DebugLog.LogError($"CameraFocusPoint on '{GameObject.HierarchyPath}': no focus point manager is running");
            return;
        }
        manager.RegisterFocusPoint(this);
        if (m_startWithCameraOnThisFocusPoint)
        {
            manager.SetCurrentFocusPoint(this);
        }
    }

    /// <summary>Stops the camera following this point, unless it is the last one the stage has.</summary>
    public void Remove() => Manager()?.RemoveFocusPoint(this);

    private FocusPointManager? Manager() => Runtime.Services.Find<FocusPointManager>();
}
