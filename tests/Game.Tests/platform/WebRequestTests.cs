/*
 * Checks web requests against a local test server held by a shared ContentFixture, and against
 * targets that cannot answer. Each test creates a HeadlessHost, sends a request and calls
 * RunUntil, which runs the host until isDone turns true; result, code, error and text are read
 * after that. The forced status lives on the shared server, so Dispose clears it after each test
 * case.
 */
using Engine.Hosting;
using Engine.Platform;

namespace Game.Tests.platform;

[Collection(GameCollection.Name)]
public sealed class WebRequestTests(ContentFixture content) : IClassFixture<ContentFixture>, IDisposable
{
    [Theory]
    [InlineData(0, WebRequestResult.Success, 200)]
    [InlineData(404, WebRequestResult.ProtocolError, 404)]
    [InlineData(500, WebRequestResult.ProtocolError, 500)]
    public void Error_status_is_told_from_success(int forced, WebRequestResult result, long code)
    {
        var host = HeadlessHost.Create();
        // A forced status of 0 leaves the server to answer normally, which is why that row expects
        // 200 and a body.
        content.Server.SetStatus("/Versions.txt", forced);
        var req = WebRequest.Get(content.Server.BaseAddress + "/Versions.txt").SendWebRequest();

        Assert.False(req.isDone);
        Assert.True(ContentFixture.RunUntil(host, () => req.isDone));
        Assert.Equal(result, req.result);
        Assert.Equal(code, req.responseCode);
        Assert.Equal(result == WebRequestResult.Success, req.error.Length == 0);
        Assert.Equal(1f, req.progress);
        if (forced == 0) Assert.Contains("\"version\"", req.text);
    }

    [Theory]
    [InlineData("refused", "Cannot connect to destination host")]
    [InlineData("not-a-url", "Malformed URL")]
    [InlineData("ftp://127.0.0.1/Versions.txt", "Malformed URL")]
    public void No_answer_is_a_connection_error(string url, string error)
    {
        var host = HeadlessHost.Create();
        // The port is known only at run time and cannot stand in an attribute, so the row carries
        // the marker "refused" instead.
        if (url == "refused") url = $"http://127.0.0.1:{ContentFixture.ClosedPort()}/Versions.txt";
        var req = WebRequest.Get(url).SendWebRequest();

        Assert.True(ContentFixture.RunUntil(host, () => req.isDone));
        Assert.Equal(WebRequestResult.ConnectionError, req.result);
        Assert.Equal(0, req.responseCode);
        Assert.Equal(error, req.error);
    }

    [Fact]
    public void Completion_is_seen_only_when_a_frame_runs()
    {
        var host = HeadlessHost.Create();
        var req = WebRequest.Get(content.Server.BaseAddress + "/Versions.txt").SendWebRequest();
        // Gives the server time to answer while no frame runs. If isDone were set from a
        // background thread, the next assertion would fail.
        Thread.Sleep(200);
        Assert.False(req.isDone);
        Assert.True(ContentFixture.RunUntil(host, () => req.isDone));
    }

    public void Dispose() => content.Server.SetStatus("/Versions.txt", 0);
}
