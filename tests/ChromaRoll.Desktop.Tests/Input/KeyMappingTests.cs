/*
 * Checks the two translations from Raylib's integer codes to the engine's enums, for keys and for
 * log levels. In both, null means that the engine has no counterpart and the input is to be
 * ignored.
 */
using ChromaRoll.Desktop.Host;
using ChromaRoll.Desktop.Input;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Logging;
using Raylib_cs;

namespace ChromaRoll.Desktop.Tests.Input;

public sealed class KeyMappingTests
{
    /// <summary>
    /// Enter and keypad Enter both become Return, so the mapping cannot be reversed; W stands for
    /// the keys that map to null.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Enter, Key.Return)]
    [InlineData(KeyboardKey.KpEnter, Key.Return)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.Right, Key.Right)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.D, Key.D)]
    [InlineData(KeyboardKey.W, null)]
    public void RaylibKeys_MapToTheEnginesKeys(KeyboardKey raylib, Key? engine) =>
        Assert.Equal(engine, RaylibInputBackend.MapKey((int)raylib));

    /// <summary>
    /// Fatal has no level of its own in the result and arrives as Error.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Info, null)]
    [InlineData(TraceLogLevel.Warning, LogType.Warning)]
    [InlineData(TraceLogLevel.Error, LogType.Error)]
    [InlineData(TraceLogLevel.Fatal, LogType.Error)]
    public void RaylibLogLevels_BelowWarningAreDropped(TraceLogLevel level, LogType? type) =>
        Assert.Equal(type, RaylibLogBridge.Map((int)level));
}
