using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dreamdig.Game.Tests.Services.Http;

/// <summary>A request as the local server received it.</summary>
internal sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A bare HTTP/1.1 server on 127.0.0.1 with a port of its own, answering each request through a handler that
/// writes raw bytes: so a test can send well-formed replies, cut-off ones, slow ones and huge ones.
/// Every reply closes its connection.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    private readonly Func<ReceivedRequest, Stream, CancellationToken, Task> m_handler;
    private readonly Task m_acceptLoop;
    private int m_answered;

    public LocalHttpServer(Func<ReceivedRequest, Stream, CancellationToken, Task> handler)
    {
        m_handler = handler;
        m_listener.Start();
        m_acceptLoop = AcceptLoop();
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>How many handlers have run to their end (the reply was written, or the client went away).</summary>
    public int Answered => Volatile.Read(ref m_answered);

    /// <summary>A server that always gives the same reply.</summary>
    public static LocalHttpServer Replying(int status, string contentType, string body) =>
        new((_, stream, cancel) => WriteReply(stream, status, contentType, body, cancel));

    /// <summary>
    /// A socket holding a loopback port without listening on it: connecting there is refused, and no other test
    /// running meanwhile can take the port while the socket is kept.
    /// </summary>
    public static Socket ReserveClosedPort()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    }

    public static Task WriteReply(Stream stream, int status, string contentType, string body, CancellationToken cancel)
        => WriteReply(stream, status, contentType, Encoding.UTF8.GetBytes(body), cancel);

    public static async Task WriteReply(Stream stream, int status, string contentType, byte[] body, CancellationToken cancel)
    {
        string head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Status")}\r\nContent-Type: {contentType}\r\n" +
                      $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(body, cancel);
        await stream.FlushAsync(cancel);
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                ReceivedRequest request = await ReadRequest(stream, m_stop.Token);
                Received.Enqueue(request);
                await m_handler(request, stream, m_stop.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up or the server is stopping: nothing to answer.
            }
            finally
            {
                Interlocked.Increment(ref m_answered);
            }
        }
    }

    private static async Task<ReceivedRequest> ReadRequest(Stream stream, CancellationToken cancel)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, cancel) == 0)
            {
                throw new IOException("connection closed before the request head ended");
            }
            head.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out string? text) ? int.Parse(text) : 0;
        byte[] body = new byte[length];
        await stream.ReadExactlyAsync(body, cancel);
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        try
        {
            m_acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        m_stop.Dispose();
    }
}
