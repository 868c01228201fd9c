using System.Net.Http.Headers;
using System.Text;

namespace HXCore;

/// <summary>
/// One POST in flight on a worker thread. The main thread only polls <see cref="IsDone"/> and then reads
/// either the reply text or the network-level error; the send itself never throws to anyone.
/// </summary>
internal sealed class HTTPWebRequest
{
    private readonly object m_gate = new();
    private readonly CancellationTokenSource m_cancel;
    private volatile bool m_done;
    private bool m_abandoned;

    private HTTPWebRequest(string url, TimeSpan timeout)
    {
        Url = url;
        m_cancel = new CancellationTokenSource(timeout);
    }

    public string Url { get; }

    public bool IsDone => m_done;

    /// <summary>The reply body, whatever its status; empty until done or after an error.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Why the request never got a reply (no connection, time-out, cut off, too large); null when it did.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status of the reply, 0 when there was none.</summary>
    public int StatusCode { get; private set; }

    public static HTTPWebRequest Post(HttpClient client, string url, TimeSpan timeout, int maxReplyBytes)
    {
        var request = new HTTPWebRequest(url, timeout);
        _ = request.Send(client, maxReplyBytes);
        return request;
    }

    /// <summary>Gives the request up: its connection is closed and it finishes without a result anyone reads.</summary>
    public void Abandon()
    {
        lock (m_gate)
        {
            if (m_done)
            {
                return;
            }
            m_abandoned = true;
            m_cancel.Cancel();
        }
    }

    private async Task Send(HttpClient client, int maxReplyBytes)
    {
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, Url) { Content = new ByteArrayContent([]) };
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using HttpResponseMessage response = await client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, m_cancel.Token)
                .ConfigureAwait(false);
            StatusCode = (int)response.StatusCode;
            Text = await ReadLimited(response.Content, maxReplyBytes, m_cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Error = m_abandoned ? "Request aborted" : "Request timeout";
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or ReplyTooLargeException)
        {
            Error = e.Message;
        }
        finally
        {
            lock (m_gate)
            {
                m_done = true;
                m_cancel.Dispose();
            }
        }
    }

    private static async Task<string> ReadLimited(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > maxBytes)
        {
            throw new ReplyTooLargeException(maxBytes);
        }
        await using Stream stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var body = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (body.Length + read > maxBytes)
            {
                throw new ReplyTooLargeException(maxBytes);
            }
            body.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
    }

    private sealed class ReplyTooLargeException(int maxBytes) : Exception($"Reply larger than {maxBytes} bytes");
}
