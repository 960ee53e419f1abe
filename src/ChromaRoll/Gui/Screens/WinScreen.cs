using System.Globalization;
using ChromaRoll.Application;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Sound;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The screen after a won level: "+" and the reward the game manager pays on continue, the level
/// complete sound, and the continue button that loads the next level once.
/// </summary>
public sealed class WinScreen : ResultScreen
{
    private CGame? _game;
    private CConfig? _config;
    private CSound? _sound;

    /// <summary>The reward label (authored).</summary>
    public TextLabel? RewardText { get; set; }

    /// <summary>The reward for the level with index <paramref name="levelIndex"/>: the last entry serves every later level.</summary>
    public static int RewardFor(IReadOnlyList<int> levelRewards, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(levelRewards);
        return levelRewards[Math.Clamp(levelIndex, 0, levelRewards.Count - 1)];
    }

    /// <summary>The reward label's text: "+" and the amount as a plain decimal integer.</summary>
    public static string RewardLabel(int reward) => "+" + reward.ToString(CultureInfo.InvariantCulture);

    protected override void Init() => StartShowing(InitAsync);

    protected override void OnContinue() => _game!.LoadNextLevel.Execute(Unit.Default);

    private async Task InitAsync(CancellationToken cancellation)
    {
        _game = await App.Common.ResolveAsync<CGame>().FirstAsync(cancellation);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(cancellation);
        await Modules.All.ResolveAsync<CVibrationsManager>().FirstAsync(cancellation);
        _sound = await App.Common.ResolveAsync<CSound>().FirstAsync(cancellation);
        var core = _config.Core;
        HideAndDelayContinue(core.ContinueButtonDelayTime);
        if (RewardText is { IsAlive: true } label)
        {
            label.Text = RewardLabel(RewardFor(core.LevelRewards, _game.LvlNum.Value));
        }

        _sound.PlaySound.Execute(SoundType.LevelComplete);
    }
}
