namespace ChromaRoll.Engine.Platform;

public static class Links
{
    /// <summary>Only absolute http and https links are opened; anything else could start a local program.</summary>
    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);
}
