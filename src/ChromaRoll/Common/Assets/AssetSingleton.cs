using ChromaRoll.Common.Logging;

namespace ChromaRoll.Common.Assets;

/// <summary>
/// A configuration asset that exists once: loaded from the built-in resources by its type name on
/// first use, or made with default values (and <see cref="OnCreate"/>) when the build has none.
/// </summary>
public abstract class AssetSingleton<T> where T : AssetSingleton<T>, new()
{
    private static T? s_instance;

    public static string FileName => typeof(T).Name;

    public static string ResourcePath => FileName;

    public static T Instance => s_instance ??= Load();

    /// <summary>Called once on an instance made with default values.</summary>
    protected virtual void OnCreate()
    {
    }

    private static T Load()
    {
        var asset = BuiltInResources.Load<T>(ResourcePath);
        if (asset != null)
        {
            return asset;
        }

        TarveloLog.LogWarning("No instance of " + typeof(T).Name + " found, using default values");
        var created = new T();
        created.OnCreate();
        return created;
    }
}
