using Dreamdig.Engine.Animation;
using Dreamdig.Engine.Audio;
using Dreamdig.Engine.Rendering;
using Dreamdig.Engine.UI;

namespace Dreamdig.Engine;

/// <summary>
/// The asset kinds the engine's subsystems load by resource path (textures, meshes, clips, fonts, mixers):
/// code, so registered once per process, before the first runtime is built or the first resource is loaded,
/// whichever comes first (tools and tests read content with no runtime running).
/// </summary>
internal static class EngineAssetKinds
{
    private static readonly object s_lock = new();
    private static bool s_registered;

    public static void EnsureRegistered()
    {
        lock (s_lock)
        {
            if (s_registered)
            {
                return;
            }
            s_registered = true;
            RenderingContent.Register();
            AnimationContent.Register();
            AudioContent.Register();
            UiContent.Register();
        }
    }
}
