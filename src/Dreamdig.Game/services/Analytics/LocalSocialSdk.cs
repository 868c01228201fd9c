using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// The social-network SDK as the desktop build has it: initialising completes at once and every call is
/// kept as a local "sdk_call" record; nothing reaches a social network.
/// </summary>
public static class LocalSocialSdk
{
    public const string SDK_NAME = "social";
    public const string INITIALISE_CALL = "initialise";
    public const string ACTIVATE_APP_CALL = "activate_app";

    public static bool IsInitialised => EngineRuntime.Current.Local<State>().Initialised;

    public static void Init(Action? onInitialised)
    {
        LocalSdkCalls.Record(SDK_NAME, INITIALISE_CALL);
        EngineRuntime.Current.Local<State>().Initialised = true;
        onInitialised?.Invoke();
    }

    public static void ActivateApp() => LocalSdkCalls.Record(SDK_NAME, ACTIVATE_APP_CALL);

    private sealed class State
    {
        public bool Initialised;
    }
}
