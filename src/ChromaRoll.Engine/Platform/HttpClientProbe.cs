namespace ChromaRoll.Engine.Platform;

/// <summary>A probe over <see cref="HttpClient"/>: a GET that reads the status line and headers only.</summary>
public sealed class HttpClientProbe : IHttpProbe, IDisposable
{
    private readonly HttpClient _client = new();

    public async Task<int?> GetStatusAsync(Uri address, TimeSpan timeout, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(address);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        linked.CancelAfter(timeout);
        try
        {
            using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            return (int)response.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
        {
            return null;
        }
    }

    public void Dispose() => _client.Dispose();
}
