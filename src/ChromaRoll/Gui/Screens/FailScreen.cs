using ChromaRoll.Application;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Sound;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>The screen after a failed level: the level failed sound and a retry button that replays the same level once.</summary>
public sealed class FailScreen : ResultScreen
{
    private CGame? _game;
    private CConfig? _config;
    private CSound? _sound;

    protected override void Init() => StartShowing(InitAsync);

    protected override void OnContinue() => _game!.RestartLevel.Execute(false);

    private async Task InitAsync(CancellationToken cancellation)
    {
        _game = await App.Common.ResolveAsync<CGame>().FirstAsync(cancellation);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(cancellation);
        _sound = await App.Common.ResolveAsync<CSound>().FirstAsync(cancellation);
        await Modules.All.ResolveAsync<CVibrationsManager>().FirstAsync(cancellation);
        HideAndDelayContinue(_config.Core.ContinueButtonDelayTime);
        _sound.PlaySound.Execute(SoundType.LevelFailed);
    }
}
