using System.Collections;
using Dreamdig.Engine;
using Dreamdig.Engine.CameraRig;
using Dreamdig.Engine.Rendering;

namespace Dreamdig.Game.Cameras;

/// <summary>The named game cameras, by lower-cased id, and switching the brain between them.</summary>
public sealed class CameraManager : MonoSingleton<CameraManager>
{
    [SerializeField] internal CameraBrain? m_brain = null;
    [NonSerialized] private Camera? m_brainCamera;
    private readonly Dictionary<string, GameCamera> m_cameraDictionary = new();

    public Camera? BrainCamera => m_brainCamera;

    public CameraBrain? Brain
    {
        get => m_brain;
        set
        {
            m_brain = value;
            m_brainCamera = value != null ? value.OutputCamera : null;
        }
    }

    protected override void Init() => m_brainCamera = m_brain != null ? m_brain.OutputCamera : null;

    /// <summary>Adds the camera unless its id is taken: the first registration wins.</summary>
    public void RegisterCamera(string cameraId, GameCamera cam) => m_cameraDictionary.TryAdd(cameraId.ToLowerInvariant(), cam);

    public void UnregisterCamera(string cameraId) => m_cameraDictionary.Remove(cameraId.ToLowerInvariant());

    public GameCamera? TryGetCamera(string cameraId)
        => m_cameraDictionary.TryGetValue(cameraId.ToLowerInvariant(), out GameCamera? cam) ? cam : null;

    /// <summary>
    /// Makes the named camera the live one; once the brain has finished blending to it,
    /// <paramref name="onFinishedBlend"/> is called. An unknown id changes nothing.
    /// </summary>
    public void ActivateCamera(string cameraId, Action? onFinishedBlend)
    {
        GameCamera? found = TryGetCamera(cameraId);
        if (found == null)
        {
            return;
        }
        foreach (GameCamera cam in m_cameraDictionary.Values)
        {
            cam.SetPriority(GameCamera.MIN_PRIORITY);
        }
        found.SetPriority(GameCamera.MAX_PRIORITY);
        if (onFinishedBlend != null)
        {
            StartCoroutine(CallWhenBlended(onFinishedBlend));
        }
    }

    public bool IsBlending() => m_brain != null && m_brain.IsBlending;

    private IEnumerator CallWhenBlended(Action onFinishedBlend)
    {
        // The brain picks up the new priorities when it next draws; give it that long before asking.
        yield return new WaitForFrames(2);
        while (IsBlending())
        {
            yield return null;
        }
        onFinishedBlend();
    }
}
