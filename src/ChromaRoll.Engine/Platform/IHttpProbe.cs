namespace ChromaRoll.Engine.Platform;

/// <summary>Asks a web address for a response, to learn whether the internet can be reached.</summary>
public interface IHttpProbe
{
    /// <summary>The HTTP status code, or null when no response arrived (no network, time-out, cancelled).</summary>
    Task<int?> GetStatusAsync(Uri address, TimeSpan timeout, CancellationToken cancellation);
}
