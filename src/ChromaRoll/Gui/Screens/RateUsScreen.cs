using ChromaRoll.Application;
using ChromaRoll.Common.Logging;
using ChromaRoll.Common.Reactive;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui.Controls;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Sound;
using R3;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The dialog that asks for a rating. Back closes it; rate opens the game's store page through the
/// platform's link opener and closes it. Only an absolute http or https link is handed on; any
/// other is refused with one warning.
/// </summary>
public sealed class RateUsScreen : GuiController
{
    private CSound? _sound;
    private CConfig? _config;

    public Button? BackButton { get; set; }

    public Button? RateUsButton { get; set; }

    /// <summary>Opens <paramref name="link"/> if it is a web link; false, with one warning, otherwise.</summary>
    public bool OpenStorePage(string? link)
    {
        if (!Links.IsWebLink(link))
        {
            TarveloLog.LogWarning($"[RateUsScreen]: The store link \"{link}\" is not an http or https address; it was not opened.");
            return false;
        }

        return SceneObject.Runtime.Platform.Links.Open(link!);
    }

    protected override void Init() => LifetimeDisposables.RunWhileHeld(InitAsync);

    private async Task InitAsync(CancellationToken cancellation)
    {
        _sound = await App.Common.ResolveAsync<CSound>().FirstAsync(cancellation);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(cancellation);
        if (BackButton is { IsAlive: true } back)
        {
            ButtonBindings.Add(back.OnClick.Subscribe((this, back), static (_, state) =>
            {
                state.Item1.Click(state.back);
                state.Item1.Close();
            }));
        }

        if (RateUsButton is { IsAlive: true } rate)
        {
            ButtonBindings.Add(rate.OnClick.Subscribe((this, rate), static (_, state) =>
            {
                state.Item1.Click(state.rate);
                state.Item1.OpenStorePage(state.Item1._config!.Core.StoreLink);
                state.Item1.Close();
            }));
        }
    }

    // A special button plays its click (and vibration 0) itself, right after the action.
    private void Click(Button pressed)
    {
        if (pressed is not SpecialButton)
        {
            _sound!.PlaySound.Execute(SoundType.ButtonClick);
        }
    }
}
