using ChromaRoll.Application;
using ChromaRoll.Common.Logging;
using ChromaRoll.InfoSystems;
using R3;

namespace ChromaRoll.Managers.ColorSchemes;

/// <summary>
/// Gives each colour-scheme info, when it is listed, the scheme the game has published. The scheme
/// is applied once per info: a later change of scheme leaves listed infos as they are, which fits
/// the level flow, where the scheme is set before the level is made.
/// </summary>
public sealed class SColorScheme : BaseSystem<ColorSchemeInfo>
{
    private CGame? _game;

    protected override async ValueTask OnSystemEnable() =>
        _game = await App.Common.ResolveAsync<CGame>().FirstAsync(EnableCancellation);

    protected override void OnInfoRegistered(ColorSchemeInfo info)
    {
        if (_game != null)
        {
            Apply(_game, info);
            return;
        }

        _ = ApplyWhenResolved(info);
    }

    // A game that has published no scheme yet leaves the info as it was made.
    private static void Apply(CGame game, ColorSchemeInfo info)
    {
        if (game.CurrentColorScheme.Value is { } scheme)
        {
            info.SetColorScheme(scheme.Id);
        }
    }

    private async Task ApplyWhenResolved(ColorSchemeInfo info)
    {
        try
        {
            _game = await App.Common.ResolveAsync<CGame>().FirstAsync(EnableCancellation);
            Apply(_game, info);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            TarveloLog.LogException(e);
        }
    }
}
