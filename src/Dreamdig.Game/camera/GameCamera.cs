/*
 * Lets CameraManager switch a VirtualCamera by id: Awake finds the component and sets its starting
 * priority, enabling and disabling add and remove the id, and ActivateCamera then works through
 * SetPriority.
 */
using Dreamdig.Engine;
using Dreamdig.Engine.CameraRig;

namespace Dreamdig.Game.Cameras;

/// <summary>A named virtual camera the camera manager can switch to; registered while it is enabled.</summary>
public sealed class GameCamera : Component
{
    public const string MAINCAMERA = "MainCamera";
    public const int MAX_PRIORITY = 10;
    public const int MIN_PRIORITY = 0;

    [SerializeField] internal string m_cameraId = "";
    [SerializeField] internal bool m_startCamera = false;
    [NonSerialized] private VirtualCamera? m_virtualCamera;

    public string CameraId => m_cameraId;

    public VirtualCamera? VirtualCamera => m_virtualCamera;

    protected override void Awake()
    {
        m_virtualCamera = GetComponent<VirtualCamera>()
            ?? throw new InvalidOperationException($"GameCamera '{m_cameraId}' on '{GameObject.HierarchyPath}' has no VirtualCamera beside it");
        // Gives a start camera 10 and others 0, until ActivateCamera lowers all registered cameras
        // and raises the chosen one.
        SetPriority(m_startCamera ? MAX_PRIORITY : MIN_PRIORITY);
    }

    protected override void OnEnable() => CameraManager.Instance.RegisterCamera(m_cameraId, this);

    protected override void OnDisable()
    {
        // With the manager already gone there is no entry left to remove.
        if (CameraManager.Exist)
        {
            CameraManager.Instance.UnregisterCamera(m_cameraId);
        }
    }

    /// <summary>
    /// Call only after Awake has found the virtual camera; before that the field is null and this
    /// throws.
    /// </summary>
    public void SetPriority(int priority) => m_virtualCamera!.Priority = priority;
}
