namespace ChromaRoll.Common.Assets;

/// <summary>
/// Assets shipped with the build, by resource path. The content loader registers them at start-up;
/// <see cref="AssetSingleton{T}"/> reads them.
/// </summary>
public static class BuiltInResources
{
    private static readonly Dictionary<string, object> s_assets = new(StringComparer.Ordinal);

    public static void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        s_assets[path] = asset;
    }

    public static bool Unregister(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return s_assets.Remove(path);
    }

    /// <summary>The asset at <paramref name="path"/> if there is one of type <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string path) where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        return s_assets.TryGetValue(path, out var asset) ? asset as T : null;
    }
}
