/*
 * Sends requests to a local server and collects what the requester reports through its two static
 * events, one for replies and one for errors. The network works in real time while reports are
 * delivered as the host runs frames, so tests alternate frames with short sleeps until a report
 * arrives. Server handlers can hold a reply back until the test releases it, which fixes the order
 * of events in the overlap and shutdown tests. The requester's listeners and time-out are static,
 * so the constructor sets them after creating the host and disposal puts them back.
 */
using System.Diagnostics;
using System.Text;
using Dreamdig.Engine;
using HXCore;

namespace Dreamdig.Game.Tests.Services.Http;

/// <summary>The requester against a real HTTP server on 127.0.0.1, its replies reported by the real frame loop.</summary>
public sealed class HttpRequesterTests : HostedTest
{
    /// <summary>
    /// Holds one config and leaves out the desktop and editor tool sections, so the reading test
    /// can also see what absent sections turn into.
    /// </summary>
    private const string STARTER_REPLY =
        "{\"projectConfigSettings\":[{\"configName\":[\"a\"],\"companyName\":\"c\",\"bundleIDAndroid\":\"x\"," +
        "\"bundleIDIOS\":\"y\",\"projectDefinitions\":\"\",\"generateNewKeyStore\":false}]}";

    private readonly List<ServerData> m_replies = [];
    private readonly List<string> m_errors = [];
    /// <summary>
    /// One managed thread id for each report of either kind, used to show where listeners are
    /// called.
    /// </summary>
    private readonly List<int> m_reportThreads = [];

    /// <summary>
    /// The host comes first because listeners and the time-out belong to the running engine; set
    /// earlier, they would not be tied to this one.
    /// </summary>
    public HttpRequesterTests() : base("http")
    {
        DebugLog.ClearRecent();
        Host = new HeadlessHost(DataDir);
        // A busy machine can hold a local reply up for seconds: only the time-out test asks for a short one.
        HTTPRequester.Timeout = TimeSpan.FromSeconds(60);
        HTTPRequester.HTTPResponseReceived += OnReply;
        HTTPRequester.HTTPErrorReceived += OnError;
    }

    /// <summary>
    /// Listeners are removed before the active request is cancelled, so the cancellation cannot add
    /// to the lists. The time-out is static and would otherwise leak into later tests; the host
    /// goes last, with the base class.
    /// </summary>
    public override void Dispose()
    {
        HTTPRequester.HTTPResponseReceived -= OnReply;
        HTTPRequester.HTTPErrorReceived -= OnError;
        HTTPRequester.CancelActiveRequest();
        HTTPRequester.Timeout = TimeSpan.FromSeconds(10);
        base.Dispose();
    }

    private int Reports => m_replies.Count + m_errors.Count;

    private void OnReply(ServerData data)
    {
        m_replies.Add(data);
        m_reportThreads.Add(Environment.CurrentManagedThreadId);
    }

    private void OnError(string error)
    {
        m_errors.Add(error);
        m_reportThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>Runs frames, letting real time pass for the network, until something was reported.</summary>
    private void RunFramesUntilReported(int reports = 1)
    {
        // The 90 s guard is longer than the 60 s time-out, so a stuck request is reported as an
        // error before this assertion gives up.
        var guard = Stopwatch.StartNew();
        while (Reports < reports)
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(90), "no reply was reported");
            Host.RunFrame();
            // Without the pause, frames would spin through with hardly any real time for the
            // server to answer.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_JSON_reply_is_read_into_the_callers_record_on_the_main_thread()
    {
        using LocalHttpServer server = LocalHttpServer.Replying(200, "application/json", STARTER_REPLY);

        // The record passed in decides the type that comes back, as the type check below confirms.
        HTTPRequester.GetData(server.Url("/starter"), new ProjectStarterData());
        RunFramesUntilReported();

        var data = Assert.IsType<ProjectStarterData>(Assert.Single(m_replies));
        ProjectConfigSettings config = Assert.Single(data.projectConfigSettings);
        Assert.Equal(["a"], config.configName);
        Assert.Equal(("c", "x", "y", ""), (config.companyName, config.bundleIDAndroid, config.bundleIDIOS, config.projectDefinitions));
        Assert.False(config.generateNewKeyStore);
        // The reply has no such sections, yet the nested objects must exist with empty values and
        // not be null.
        Assert.Empty(data.desktopToolSettings.desktopToolTips.toolTips);
        Assert.Equal("", data.editorToolSettings.keystoreSettings.passSuffix);
        // The test's own thread runs the frames, so a listener called from a network thread would
        // show another id.
        Assert.Equal([Environment.CurrentManagedThreadId], m_reportThreads);
        Assert.False(HTTPRequester.IsBusy);

        ReceivedRequest sent = Assert.Single(server.Received);
        Assert.Equal(("POST", "/starter"), (sent.Method, sent.Path));
        Assert.Equal("application/json", sent.Headers["Content-Type"]);
        Assert.Empty(sent.Body);
    }

    /// <summary>
    /// Whatever the status, these bodies must end as an empty record and not as an error: 404 and
    /// 500 are in the list too. The cases cover plain text, cut-off JSON, an empty body, null, a
    /// wrong root and a wrong member type. The last nests 5000 arrays, which must not bring down
    /// the reader by its depth.
    /// </summary>
    public static TheoryData<int, string, string> UnreadableBodies => new()
    {
        { 404, "text/html", "<html><body><h1>404 Not Found</h1></body></html>" },
        { 200, "text/plain", "not json at all" },
        { 200, "application/json", "{\"projectConfigSettings\":[{\"configName\":[\"a\"" },
        { 200, "application/json", "" },
        { 200, "application/json", "null" },
        { 200, "application/json", "[1,2,3]" },
        { 500, "application/json", "{\"projectConfigSettings\":\"wrong kind\"}" },
        { 200, "application/json", new string('[', 5000) + new string(']', 5000) },
    };

    [Theory]
    [MemberData(nameof(UnreadableBodies))]
    public void A_reply_that_does_not_read_as_the_record_gives_an_empty_record(int status, string contentType, string body)
    {
        using LocalHttpServer server = LocalHttpServer.Replying(status, contentType, body);

        HTTPRequester.GetData(server.Url(), new ProjectStarterData());
        RunFramesUntilReported();

        var data = Assert.IsType<ProjectStarterData>(Assert.Single(m_replies));
        Assert.Empty(data.projectConfigSettings);
        // A complete HTTP reply is never an error here, even when nothing in it can be used.
        Assert.Empty(m_errors);
    }

    /// <summary>
    /// Ways in which no whole reply arrives. All but the closed port are acted out by a server
    /// handler.
    /// </summary>
    public enum Failure
    {
        ClosedPort,
        CutOffBody,
        HugeBody,
        HugeBodyWithoutLength,
        SlowerThanTimeout,
    }

    [Theory]
    [InlineData(Failure.ClosedPort, "refused")]
    [InlineData(Failure.CutOffBody, "ended prematurely")]
    [InlineData(Failure.HugeBody, "larger than 1048576 bytes")]
    [InlineData(Failure.HugeBodyWithoutLength, "larger than 1048576 bytes")]
    [InlineData(Failure.SlowerThanTimeout, "timeout")]
    public void A_request_that_gets_no_whole_reply_raises_the_error_event_and_logs_it(Failure failure, string errorText)
    {
        // Only the slow reply should run into the time-out; the others get long enough to fail their own way
        // even on a machine busy with other tests.
        HTTPRequester.Timeout = failure == Failure.SlowerThanTimeout ? TimeSpan.FromMilliseconds(300) : TimeSpan.FromSeconds(60);
        using LocalHttpServer? server = failure == Failure.ClosedPort ? null : new LocalHttpServer(FailingHandler(failure));
        using System.Net.Sockets.Socket closed = LocalHttpServer.ReserveClosedPort();
        // The reserved socket is held until the test ends, so no other program can start listening
        // on the port in the meantime.
        string url = server?.Url() ?? $"http://127.0.0.1:{((System.Net.IPEndPoint)closed.LocalEndPoint!).Port}/";

        HTTPRequester.GetData(url, new ProjectStarterData());
        RunFramesUntilReported();

        Assert.Empty(m_replies);
        string error = Assert.Single(m_errors);
        Assert.Contains(errorText, error, StringComparison.OrdinalIgnoreCase);
        // The log must carry the same text as the event, behind a fixed prefix.
        Assert.Contains("error: Error While Sending: " + error, DebugLog.Recent);
        Assert.False(HTTPRequester.IsBusy);
    }

    /// <summary>
    /// The closed port has no handler and would reach the throwing default, so the caller must not
    /// ask for one.
    /// </summary>
    private static Func<ReceivedRequest, Stream, CancellationToken, Task> FailingHandler(Failure failure) => failure switch
    {
        Failure.CutOffBody => async (_, stream, cancel) =>
        {
            // The header promises 400 bytes but only 13 follow before the handler returns, so the
            // body ends too early.
            byte[] head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 400\r\n\r\n{\"projectConf");
            await stream.WriteAsync(head, cancel);
        },
        Failure.HugeBody => (_, stream, cancel) =>
            LocalHttpServer.WriteReply(stream, 200, "application/json", new byte[2 * 1024 * 1024], cancel),
        Failure.HugeBodyWithoutLength => async (_, stream, cancel) =>
        {
            // Without a Content-Length the body lasts until the connection closes, so its size can
            // only be found by counting while reading.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"), cancel);
            byte[] chunk = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
            // Forty chunks of 64 KiB make 2.5 MiB; the limit of 1048576 bytes is reached exactly
            // at the 16th and passed with the 17th.
            for (int i = 0; i < 40; i++)
            {
                await stream.WriteAsync(chunk, cancel);
            }
        },
        Failure.SlowerThanTimeout => async (_, stream, cancel) =>
        {
            // Far longer than the 300 ms time-out; the token lets the wait be cut short.
            await Task.Delay(TimeSpan.FromSeconds(30), cancel);
            await LocalHttpServer.WriteReply(stream, 200, "application/json", STARTER_REPLY, cancel);
        },
        _ => throw new ArgumentOutOfRangeException(nameof(failure)),
    };

    [Fact]
    public void Frames_keep_running_while_a_reply_is_awaited()
    {
        // Continuations run asynchronously so that SetResult does not run the server's reply code
        // on the test thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LocalHttpServer(async (_, stream, cancel) =>
        {
            // Waiting with the token lets the handler end even if the test fails before releasing
            // it.
            await release.Task.WaitAsync(cancel);
            await LocalHttpServer.WriteReply(stream, 200, "application/json", STARTER_REPLY, cancel);
        });

        HTTPRequester.GetData(server.Url(), new ProjectStarterData());
        int before = Host.FrameCount;
        // The reply is released only further down, so a request or frame that blocked on it would
        // never get past this point.
        Host.RunFrames(30);

        Assert.Equal(before + 30, Host.FrameCount);
        Assert.Equal(0, Reports);
        Assert.True(HTTPRequester.IsBusy);
        release.SetResult();
        RunFramesUntilReported();
        Assert.Single(m_replies);
    }

    [Fact]
    public void A_second_request_takes_over_the_first_and_only_its_reply_is_reported()
    {
        var releaseFirst = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LocalHttpServer(async (request, stream, cancel) =>
        {
            if (request.Path == "/first")
            {
                await releaseFirst.Task.WaitAsync(cancel);
            }
            string company = request.Path.TrimStart('/');
            await LocalHttpServer.WriteReply(stream, 200, "application/json",
                $"{{\"projectConfigSettings\":[{{\"companyName\":\"{company}\"}}]}}", cancel);
        });

        // The two requests pass different record types, so the reply's type as well as its company
        // name tells which one was reported.
        HTTPRequester.GetData(server.Url("/first"), new ServerData());
        // The first request must have reached the server before the second is sent, or there would
        // be nothing under way to take over.
        Assert.True(SpinWait.SpinUntil(() => !server.Received.IsEmpty, TimeSpan.FromSeconds(60)));
        Host.RunFrames(3);
        HTTPRequester.GetData(server.Url("/second"), new ProjectStarterData());
        RunFramesUntilReported();
        // The first reply is let go only after the second was reported; once both are answered,
        // ten more frames give a stray report the chance to show up.
        releaseFirst.SetResult();
        SpinWait.SpinUntil(() => server.Answered == 2, TimeSpan.FromSeconds(60));
        Host.RunFrames(10);

        var data = Assert.IsType<ProjectStarterData>(Assert.Single(m_replies));
        Assert.Equal("second", Assert.Single(data.projectConfigSettings).companyName);
        Assert.Empty(m_errors);
    }

    [Fact]
    public void A_reply_arriving_after_the_engine_is_gone_is_dropped_and_the_next_engine_can_request()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LocalHttpServer(async (request, stream, cancel) =>
        {
            if (request.Path == "/late")
            {
                await release.Task.WaitAsync(cancel);
            }
            await LocalHttpServer.WriteReply(stream, 200, "application/json", STARTER_REPLY, cancel);
        });
        HTTPRequester.GetData(server.Url("/late"), new ProjectStarterData());
        Host.RunFrames(2);

        // The engine goes while its request is still open, and the server answers only afterwards.
        Host.Dispose();
        release.SetResult();
        Assert.True(SpinWait.SpinUntil(() => server.Answered == 1, TimeSpan.FromSeconds(60)));
        Host = new HeadlessHost(DataDir);
        // Listeners and the time-out belonged to the engine that went; the new one hears only its own.
        HTTPRequester.Timeout = TimeSpan.FromSeconds(60);
        HTTPRequester.HTTPResponseReceived += OnReply;
        HTTPRequester.HTTPErrorReceived += OnError;
        // These frames would deliver the late reply to the new listeners if it had survived the
        // change of engine.
        Host.RunFrames(5);
        Assert.Equal(0, Reports);

        HTTPRequester.GetData(server.Url("/fresh"), new ProjectStarterData());
        RunFramesUntilReported();
        Assert.Single(Assert.IsType<ProjectStarterData>(Assert.Single(m_replies)).projectConfigSettings);
    }

    [Fact]
    public void Listeners_added_and_removed_from_many_threads_at_once_are_all_kept_or_all_gone()
    {
        // Incremented with Interlocked, so a wrong total points at the listener list and not at
        // the counter.
        int calls = 0;
        HTTPRequester.StringDelegate[] listeners = Enumerable.Range(0, 2000)
            .Select(_ => new HTTPRequester.StringDelegate(_ => Interlocked.Increment(ref calls)))
            .ToArray();

        Parallel.ForEach(listeners, new ParallelOptions { MaxDegreeOfParallelism = 8 }, l => HTTPRequester.HTTPErrorReceived += l);
        HTTPRequester.SendHTTPErrorReceivedEvent("probe");
        // Two threads overwriting each other's addition would lose listeners and leave the count
        // under 2000.
        Assert.Equal(listeners.Length, calls);

        Parallel.ForEach(listeners, new ParallelOptions { MaxDegreeOfParallelism = 8 }, l => HTTPRequester.HTTPErrorReceived -= l);
        HTTPRequester.SendHTTPErrorReceivedEvent("probe");
        // The count stays at 2000 after the second probe, because no added listener is left to
        // raise it.
        Assert.Equal(listeners.Length, calls);
        // The listener from the constructor took no part in the adding and removing, so it must
        // have heard both probes.
        Assert.Equal(["probe", "probe"], m_errors);
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void A_thousand_requests_in_a_row_leave_no_socket_or_thread_behind()
    {
        using LocalHttpServer server = LocalHttpServer.Replying(200, "application/json", STARTER_REPLY);
        // Reports pile up over the run, so each request waits for one more than the number present
        // when it began.
        void OneRequest()
        {
            int before = Reports;
            HTTPRequester.GetData(server.Url(), new ProjectStarterData());
            RunFramesUntilReported(before + 1);
        }
        // Twenty warm-up requests let connections and pool threads settle, so the baselines below
        // do not count start-up cost as a leak.
        for (int i = 0; i < 20; i++)
        {
            OneRequest();
        }
        SpinWait.SpinUntil(() => server.Answered == 20, TimeSpan.FromSeconds(60));
        int socketsBefore = OpenSockets();
        int threadsBefore = Process.GetCurrentProcess().Threads.Count;

        for (int i = 0; i < 1000; i++)
        {
            OneRequest();
        }
        // The server's total includes the warm-up: 20 + 1000 = 1020.
        SpinWait.SpinUntil(() => server.Answered == 1020, TimeSpan.FromSeconds(60));

        Assert.Equal(1020, m_replies.Count);
        Assert.Empty(m_errors);
        // Closing can lag behind the last reply, so the count is polled for up to a minute, with
        // room for two extra sockets.
        Assert.True(SpinWait.SpinUntil(() => OpenSockets() <= socketsBefore + 2, TimeSpan.FromSeconds(60)),
            $"sockets open: {socketsBefore} before, {OpenSockets()} after");
        // The thread pool may add a few workers; a thread per request would show as hundreds.
        Assert.InRange(Process.GetCurrentProcess().Threads.Count, 0, threadsBefore + 16);
    }

    /// <summary>Sockets this process holds open, from its file descriptors (Linux); -1 elsewhere.</summary>
    private static int OpenSockets()
    {
        const string fds = "/proc/self/fd";
        if (!Directory.Exists(fds))
        {
            // With -1 both before and after, the growth check holds on systems without this
            // directory.
            return -1;
        }
        int count = 0;
        foreach (string fd in Directory.EnumerateFileSystemEntries(fds))
        {
            // A descriptor can close between being listed and being read; such an entry is skipped
            // rather than failing the count.
            try
            {
                // Entries are symbolic links, and the link of a socket points to a name starting
                // with socket: instead of a path.
                if (new FileInfo(fd).LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true)
                {
                    count++;
                }
            }
            catch (IOException)
            {
            }
        }
        return count;
    }
}
