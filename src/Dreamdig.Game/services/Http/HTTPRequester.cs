using System.Collections;
using Dreamdig.Engine;

namespace HXCore;

/// <summary>
/// Sends one JSON POST at a time to a URL the caller gives and announces the reply, read into the caller's
/// record type, or the network error through two static events (each runtime has its own request and listeners). Replies are reported on the main thread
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

    // Listeners are the current runtime's; any thread of its flow may subscribe.
    public static event ServerDataDelegate? HTTPResponseReceived
    {
        add => AtomicDelegates.Add(ref State.ResponseReceived, value);
        remove => AtomicDelegates.Remove(ref State.ResponseReceived, value);
    }

    public static event StringDelegate? HTTPErrorReceived
    {
        add => AtomicDelegates.Add(ref State.ErrorReceived, value);
        remove => AtomicDelegates.Remove(ref State.ErrorReceived, value);
    }

    /// <summary>How long a request may take from sending to the last byte of its reply (per runtime).</summary>
    public static TimeSpan Timeout
    {
        get => State.Timeout;
        set => State.Timeout = value;
    }

    /// <summary>True while a request waits for its reply.</summary>
    public static bool IsBusy => State.Active != null;

    private static Requests State => EngineRuntime.Current.Local<Requests>();

    /// <summary>
    /// Posts an empty JSON request to <paramref name="url"/>; the reply is read by
    /// <paramref name="serverDataType"/>'s <see cref="ServerData.CreateFromJSON"/>. Needs a running engine,
    /// whose main thread reports the result.
    /// </summary>
    public static void GetData(string url, ServerData serverDataType)
    {
        EngineRuntime runtime = EngineRuntime.Current;
        Requests state = runtime.Local<Requests>();
        state.DataType = serverDataType;
        HTTPWebRequest? superseded = state.Active;
        state.Active = HTTPWebRequest.Post(s_client, url, state.Timeout, MAX_REPLY_BYTES);
        superseded?.Abandon();
        DebugLine($"HTTP POST {url}");

        if (state.Completion is not { IsRunning: true })
        {
            state.Completion = runtime.Routines.Start(null, AwaitCompletion(state));
        }
    }

    /// <summary>Drops the request in flight, if any, without reporting it.</summary>
    public static void CancelActiveRequest()
    {
        Requests state = State;
        state.Active?.Abandon();
        state.Active = null;
    }

    public static void SendHTTPResponseReceivedEvent(ServerData data) => State.ResponseReceived?.Invoke(data);

    public static void SendHTTPErrorReceivedEvent(string json) => State.ErrorReceived?.Invoke(json);

    private static IEnumerator AwaitCompletion(Requests state)
    {
        // Always the current request: one started meanwhile is the one waited for.
        while (state.Active is { IsDone: false })
        {
            yield return null;
        }
        Completion(state);
    }

    private static void Completion(Requests state)
    {
        HTTPWebRequest? request = state.Active;
        if (request == null)
        {
            return;
        }
        state.Active = null;
        if (request.Error != null)
        {
            DebugLog.LogError("Error While Sending: " + request.Error);
            SendHTTPErrorReceivedEvent(request.Error);
            return;
        }
        DebugLine($"HTTP {request.StatusCode} from {request.Url}, {request.Text.Length} characters");
        // An error status still has a body worth reading: only a missing reply is an error.
        SendHTTPResponseReceivedEvent(state.DataType!.CreateFromJSON(request.Text));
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

    /// <summary>One runtime's request in flight, its listeners and its time-out.</summary>
    private sealed class Requests
    {
        public HTTPWebRequest? Active;
        public ServerData? DataType;
        public Routine? Completion;
        public TimeSpan Timeout = TimeSpan.FromSeconds(10);
        public ServerDataDelegate? ResponseReceived;
        public StringDelegate? ErrorReceived;
    }
}
