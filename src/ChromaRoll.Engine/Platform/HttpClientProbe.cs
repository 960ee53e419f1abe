namespace ChromaRoll.Engine.Platform;

/// <summary>
/// A probe over <see cref="HttpClient"/>: a GET of an http or https address that reads the answer
/// (up to <see cref="c_MaxBodyBytes"/>), so an answer cut off midway counts as none. Redirects
/// are not followed: a redirect is itself an answer, and it never leads the probe elsewhere.
/// </summary>
public sealed class HttpClientProbe : IHttpProbe, IDisposable
{
    /// <summary>Enough of a page to know it arrived; the rest is not downloaded.</summary>
    public const int c_MaxBodyBytes = 64 * 1024;

    private readonly HttpClient _client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public async Task<int?> GetStatusAsync(Uri address, TimeSpan timeout, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        linked.CancelAfter(timeout);
        try
        {
            using var response = await _client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, linked.Token).ConfigureAwait(false);
            await using var body = await response.Content.ReadAsStreamAsync(linked.Token).ConfigureAwait(false);
            var buffer = new byte[8192];
            int total = 0;
            while (total < c_MaxBodyBytes)
            {
                int read = await body.ReadAsync(buffer, linked.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                total += read;
            }

            return (int)response.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return null;
        }
    }

    public void Dispose() => _client.Dispose();
}
