using System.Collections;
using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// Sends one JSON POST at a time to a URL the caller gives and announces the reply, read into the caller's
/// record type, or the network error through two static events. Replies are reported on the main thread
/// by a routine that polls the request each frame. A request started while another is in flight takes
/// over: the older one is dropped and only the newer one's reply is reported.
/// </summary>
public static class HTTPRequester
{
    public delegate void ServerDataDelegate(ServerData data);

    public delegate void StringDelegate(string json);

    public const bool SHOW_DEBUG_LOG = false;

    /// <summary>Replies above this size are refused as an error rather than read into memory.</summary>
    public const int MAX_REPLY_BYTES = 1024 * 1024;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        // Pooled connections are renewed now and then so a long session follows DNS changes.
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
    })
    {
        // Each request carries its own time-out, which can be changed between requests.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static HTTPWebRequest? s_activeWebRequest;
    private static ServerData? s_dataType;
    private static Routine? s_completionRoutine;
    private static EngineRuntime? s_completionRuntime;

    // Field-like events add and remove listeners with a compare-and-swap of the whole list, so any thread may subscribe.
    public static event ServerDataDelegate? HTTPResponseReceived;

    public static event StringDelegate? HTTPErrorReceived;

    /// <summary>How long a request may take from sending to the last byte of its reply.</summary>
    public static TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>True while a request waits for its reply.</summary>
    public static bool IsBusy => s_activeWebRequest != null;

    /// <summary>
    /// Posts an empty JSON request to <paramref name="url"/>; the reply is read by
    /// <paramref name="serverDataType"/>'s <see cref="ServerData.CreateFromJSON"/>. Needs a running engine,
    /// whose main thread reports the result.
    /// </summary>
    public static void GetData(string url, ServerData serverDataType)
    {
        s_dataType = serverDataType;
        HTTPWebRequest? superseded = s_activeWebRequest;
        s_activeWebRequest = HTTPWebRequest.Post(s_client, url, Timeout, MAX_REPLY_BYTES);
        superseded?.Abandon();
        DebugLine($"HTTP POST {url}");

        EngineRuntime runtime = EngineRuntime.Current;
        if (s_completionRoutine is not { IsRunning: true } || s_completionRuntime != runtime)
        {
            s_completionRuntime = runtime;
            s_completionRoutine = runtime.Routines.Start(null, AwaitCompletion());
        }
    }

    /// <summary>Drops the request in flight, if any, without reporting it.</summary>
    public static void CancelActiveRequest()
    {
        s_activeWebRequest?.Abandon();
        s_activeWebRequest = null;
    }

    public static void SendHTTPResponseReceivedEvent(ServerData data) => HTTPResponseReceived?.Invoke(data);

    public static void SendHTTPErrorReceivedEvent(string json) => HTTPErrorReceived?.Invoke(json);

    private static IEnumerator AwaitCompletion()
    {
        // Always the current request: one started meanwhile is the one waited for.
        while (s_activeWebRequest is { IsDone: false })
        {
            yield return null;
        }
        Completion();
    }

    private static void Completion()
    {
        HTTPWebRequest? request = s_activeWebRequest;
        if (request == null)
        {
            return;
        }
        s_activeWebRequest = null;
        if (request.Error != null)
        {
            DebugLog.LogError("Error While Sending: " + request.Error);
            SendHTTPErrorReceivedEvent(request.Error);
            return;
        }
        DebugLine($"HTTP {request.StatusCode} from {request.Url}, {request.Text.Length} characters");
        // An error status still has a body worth reading: only a missing reply is an error.
        SendHTTPResponseReceivedEvent(s_dataType!.CreateFromJSON(request.Text));
    }

    private static void DebugLine(string text)
    {
#pragma warning disable CS0162 // switched on by hand while debugging
        if (SHOW_DEBUG_LOG)
        {
            DebugLog.Log(text);
        }
#pragma warning restore CS0162
    }
}
