using Dreamdig.Engine.Rendering;

namespace Dreamdig.Engine.CameraRig;

/// <summary>
/// A camera pose and lens that the <see cref="CameraBrain"/> may carry to the real camera. The pose is
/// this object's transform: whatever moves it (a controller, an animation) moves the view while it is live.
/// The enabled one with the highest priority is live; among equals, the one enabled last.
/// </summary>
public sealed class VirtualCamera : Component
{
    private int m_priority = 10;
    private LensSettings m_lens = new();
    [NonSerialized]
    private long m_activationStamp;

    public int Priority
    {
        get => m_priority;
        set => m_priority = value;
    }

    public LensSettings Lens => m_lens;

    internal long ActivationStamp => m_activationStamp;

    /// <summary>True while a brain shows this camera (also while blending into it).</summary>
    public bool IsLive
    {
        get
        {
            foreach (CameraBrain brain in RenderRegistry.Current.Brains)
            {
                if (brain.ActiveVirtualCamera == this)
                {
                    return true;
                }
            }
            return false;
        }
    }

    protected internal override void OnEnable()
    {
        m_activationStamp = ++Runtime.Local<Activations>().Count;
        RenderRegistry.Current.VirtualCameras.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Current.VirtualCameras.Remove(this);

    /// <summary>The runtime's count of camera switch-ons: a later one wins a tie of priorities.</summary>
    private sealed class Activations
    {
        public long Count;
    }
}
