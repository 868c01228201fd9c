using Dreamdig.Engine;
using HXCore;

namespace HXGameplay;

/// <summary>
/// Start-up of the game's reporting: caps the frame rate at 60, starts the social-network SDK on its first
/// frame and reports the app's activation then and on every return from a pause.
/// </summary>
public sealed class Analytics : Component
{
    public const int TARGET_FRAME_RATE = 60;

    protected override void Awake() => Application.TargetFrameRate = TARGET_FRAME_RATE;

    protected override void Start() => LocalSocialSdk.Init(OnSocialSdkInitialised);

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && LocalSocialSdk.IsInitialised)
        {
            LocalSocialSdk.ActivateApp();
        }
    }

    private static void OnSocialSdkInitialised()
    {
        if (LocalSocialSdk.IsInitialised)
        {
            LocalSocialSdk.ActivateApp();
        }
    }
}
