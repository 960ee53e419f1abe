/*
 * Checks how the colour and sprite maps look up a key and what they do when it is missing. A
 * missing colour logs an error and gives a fallback, while a missing sprite logs a warning and
 * gives null; the engine scope collects both kinds of message.
 */
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Logging;
using ChromaRoll.Gui.Effects;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.Effects;

public sealed class MapsTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void ColorsMap_GivesTheFirstEntry_OrLogsAndFallsBack()
    {
        var map = _scope.Object("Colors").AddComponent<ColorsMap>();
        var red = new Color(1f, 0f, 0f, 1f);
        // The key appears twice on purpose: the lookup must stop at the first entry, red.
        map.Colors = [new ColorData("money", red), new ColorData("money", Color.Black)];

        Assert.Equal(red, map["money"]);
        Assert.Equal(Color.Black, map.GetColor("gems", Color.Black));
        Assert.Equal(Color.White, map["gems"]);
        // Both misses are logged, the one with a caller's fallback and the one through the
        // indexer, which falls back to white.
        Assert.Equal(["No color with key: gems", "No color with key: gems"], _scope.Errors);
    }

    [Fact]
    public void SpritesMap_GivesTheEntry_OrWarnsAndGivesNothing()
    {
        var map = _scope.Object("Sprites").AddComponent<SpritesMap>();
        var sprite = new Sprite(new Texture(4, 4, "coin"), "coin");
        map.Sprites = [new SpriteData("coin", sprite)];

        Assert.Same(sprite, map["coin"]);
        Assert.Null(map.GetSprite("gem"));
        Assert.Equal(["No sprite with key: gem"], _scope.Warnings);
    }
}
