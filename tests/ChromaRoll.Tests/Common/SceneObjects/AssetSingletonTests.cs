/*
 * Checks how an AssetSingleton gets its instance: from the built-in resources under its type name,
 * or as a default that OnCreate fills in. Each test has its own nested asset type, so the instance
 * one test obtains cannot serve the other. LogCapture records the host's log and shows whether the
 * fallback warning was given.
 */
using ChromaRoll.Common.Assets;
using ChromaRoll.Engine.Hosting;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Tests.Common.Support;

namespace ChromaRoll.Tests.Common.SceneObjects;

public sealed class AssetSingletonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    public AssetSingletonTests() => _log = new LogCapture(_host.Runtime);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void WithoutABuiltInAsset_MakesADefaultOnce_CallingOnCreate_AndWarns()
    {
        var first = DefaultedAsset.Instance;

        Assert.Same(first, DefaultedAsset.Instance);
        Assert.Equal(["root"], first.Unfolded);
        // Instance has been read twice by now, yet there is one warning, because the second read
        // returned the object made by the first.
        Assert.Equal([(LogType.Warning, "No instance of DefaultedAsset found, using default values")], _log.Entries);
        Assert.Equal("DefaultedAsset", DefaultedAsset.FileName);
        Assert.Equal("DefaultedAsset", DefaultedAsset.ResourcePath);
    }

    [Fact]
    public void ABuiltInAsset_IsLoadedByItsTypeName()
    {
        var shipped = new ShippedAsset { Unfolded = ["a", "b"] };
        BuiltInResources.Register("ShippedAsset", shipped);
        try
        {
            Assert.Same(shipped, ShippedAsset.Instance);
            // The registered values survive; had OnCreate run on this asset, the list would be
            // "root".
            Assert.Equal(["a", "b"], ShippedAsset.Instance.Unfolded);
            Assert.Empty(_log.Entries);
        }
        finally
        {
            // The registry is static, so the entry is removed even when an assertion fails, or it
            // would stay for later tests.
            BuiltInResources.Unregister("ShippedAsset");
        }
    }

    private sealed class DefaultedAsset : AssetSingleton<DefaultedAsset>
    {
        public List<string> Unfolded { get; set; } = new();

        protected override void OnCreate() => Unfolded = ["root"];
    }

    private sealed class ShippedAsset : AssetSingleton<ShippedAsset>
    {
        public List<string> Unfolded { get; set; } = new();

        protected override void OnCreate() => Unfolded = ["root"];
    }
}
