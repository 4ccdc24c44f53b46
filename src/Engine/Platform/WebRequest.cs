using System.Text;

namespace Engine.Platform;

/// <summary>
/// An HTTP GET that never blocks the frame: <see cref="SendWebRequest"/> starts it, and the frame loop marks it
/// done once the answer is in. A routine waits with <c>yield return new WaitUntil(() =&gt; req.isDone)</c>.
/// <see cref="result"/> tells a network error (refused, timeout, unknown host) from an error status (404, 500).
/// </summary>
public sealed class WebRequest : IDisposable
{
    volatile float fraction;
    CancellationTokenSource? running;
    byte[] body = [];

    WebRequest(string url) => this.url = url;

    public static WebRequest Get(string url) => new(url);

    public string url { get; }
    /// <summary>Seconds before the request gives up; 0 waits for ever.</summary>
    public int timeout = 30;
    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public string error { get; private set; } = "";
    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public long responseCode { get; private set; }
    public float progress => isDone ? 1f : fraction;
    public byte[] bytes => body;
    public string text => Encoding.UTF8.GetString(body);

    public WebRequest SendWebRequest()
    {
        if (running is not null || isDone) return this;
        var limit = timeout > 0 ? TimeSpan.FromSeconds(timeout) : TimeSpan.Zero;
        running = BackgroundWork.Run(ct => HttpFetch.GetAsync(url, limit, 0, f => fraction = f, ct), Finish);
        return this;
    }

    void Finish(HttpOutcome outcome)
    {
        running = null;
        result = outcome.result;
        responseCode = outcome.responseCode;
        error = outcome.error;
        body = outcome.body;
        isDone = true;
    }

    /// <summary>Releases the request; one still in flight is cancelled and never completes.</summary>
    public void Dispose()
    {
        if (running is null) return;
        BackgroundWork.Cancel(running);
        running = null;
    }
}
