namespace Engine.Platform;

/// <summary>What one GET came to: plain data, made on a pool thread and read on the main thread.</summary>
internal sealed record HttpOutcome(WebRequestResult result, long responseCode, string error, byte[] body)
{
    public static HttpOutcome Failed(string error) => new(WebRequestResult.ConnectionError, 0, error, []);
}
