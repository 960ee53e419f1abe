using ChromaRoll.Application;
using ChromaRoll.Gameplay;
using ChromaRoll.Gui.Screens.Art;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Sound;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The screen after a failed level: the level failed sound, why the level was lost (and, where an
/// upgrade helps against that, which one), and a retry button that replays the same level once.
/// </summary>
public sealed class FailScreen : ResultScreen
{
    private CGame? _game;
    private CConfig? _config;
    private CSound? _sound;

    /// <summary>The message in the middle panel, whose term says why the level was lost (authored).</summary>
    public LocalizedText? Message { get; set; }

    /// <summary>The line naming the upgrade that helps; hidden when none does (authored).</summary>
    public LocalizedText? Help { get; set; }

    /// <summary>The message's term for <paramref name="reason"/>; a fail nothing names gets the plain "so close".</summary>
    public static string MessageTerm(FailReason reason) => reason switch
    {
        FailReason.TooSlow => ResultScreenTemplates.c_FailTooSlowTerm,
        FailReason.WrongColour => ResultScreenTemplates.c_FailWrongColourTerm,
        FailReason.Hole => ResultScreenTemplates.c_FailHoleTerm,
        FailReason.TooSmall => ResultScreenTemplates.c_FailTooSmallTerm,
        _ => ResultScreenTemplates.c_FailTextTerm,
    };

    /// <summary>The term naming the upgrade that helps against <paramref name="reason"/>, or null when none does.</summary>
    public static string? HelpTerm(FailReason reason) => reason switch
    {
        FailReason.TooSlow => ResultScreenTemplates.c_FailHelpTapPowerTerm,
        FailReason.TooSmall => ResultScreenTemplates.c_FailHelpBiggerBallTerm,
        _ => null,
    };

    protected override void Init() => StartShowing(InitAsync);

    protected override void OnContinue() => _game!.RestartLevel.Execute(false);

    private async Task InitAsync(CancellationToken cancellation)
    {
        _game = await App.Common.ResolveAsync<CGame>().FirstAsync(cancellation);
        Explain(_game.FailReason.Value);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(cancellation);
        _sound = await App.Common.ResolveAsync<CSound>().FirstAsync(cancellation);
        await Modules.All.ResolveAsync<CVibrationsManager>().FirstAsync(cancellation);
        HideAndDelayContinue(_config.Core.ContinueButtonDelayTime);
        _sound.PlaySound.Execute(SoundType.LevelFailed);
    }

    private void Explain(FailReason reason)
    {
        if (Message != null)
        {
            Message.Term = MessageTerm(reason);
        }

        if (Help != null)
        {
            string? help = HelpTerm(reason);
            if (help != null)
            {
                Help.Term = help;
            }

            Help.SceneObject.SetActive(help != null);
        }
    }
}
