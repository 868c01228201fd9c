namespace HXCore;

/// <summary>
/// The service layer's app life-cycle hub. High-priority listeners hear of a pause or quit before the
/// store saves, low-priority ones after it.
/// </summary>
public static class CoreEvents
{
    public delegate void PauseDelegate(bool pause);

    public delegate void QuitDelegate();

    public static event PauseDelegate? highPriorityOnApplicationPause;
    public static event PauseDelegate? lowPriorityOnApplicationPause;
    public static event QuitDelegate? highPriorityOnApplicationQuit;
    public static event QuitDelegate? lowPriorityOnApplicationQuit;

    public static void SendHighPriorityOnApplicationPause(bool pause) => highPriorityOnApplicationPause?.Invoke(pause);

    public static void SendLowPriorityOnApplicationPause(bool pause) => lowPriorityOnApplicationPause?.Invoke(pause);

    public static void SendHighPriorityOnApplicationQuit() => highPriorityOnApplicationQuit?.Invoke();

    public static void SendLowPriorityOnApplicationQuit() => lowPriorityOnApplicationQuit?.Invoke();
}
