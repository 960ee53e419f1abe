using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Reactive;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using R3;

namespace ChromaRoll.Managers.RateUs;

/// <summary>
/// Decides when to ask for a rating and shows <see cref="RateUsScreen"/>. When enabled it waits for
/// <see cref="CData"/>, <see cref="CConfig"/> and <see cref="CGUI"/>, binds the two commands of
/// <see cref="CRateUs"/> and registers it last, so a registered contract always finds the GUI manager.
/// Nothing records a rating or a refusal: the dialog comes back at every multiple of the frequency.
/// </summary>
public sealed class MRateUs : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CRateUs? _contract;
    private CData? _data;
    private CConfig? _config;
    private CGUI? _gui;

    /// <summary>Shows the dialog after the n-th won level when n is a positive multiple of the frequency; a frequency of 0 never does.</summary>
    public void CheckForRateUs()
    {
        int won = _data!.CurrentLevelNumber.Value;
        int frequency = _config!.Core.RateUsFrequency;
        if (won <= 0 || frequency == 0)
        {
            return;
        }

        // The remainder takes the sign of the level count, so a negative frequency acts as its absolute value.
        if (won % frequency == 0)
        {
            RateUs();
        }
    }

    public void RateUs() => _gui!.GuiManager.Value?.Show<RateUsScreen>(DisplayMode.DialogHideScreen);

    protected override void OnEnabled()
    {
        _lifetimeDisposables.RunWhileHeld(StartAsync);
    }

    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    protected override void OnDestroyed() => _lifetimeDisposables.Dispose();

    private async Task StartAsync(CancellationToken cancellation)
    {
        _contract = this.Get<CRateUs>(string.Empty);
        _data = await App.Common.ResolveAsync<CData>().FirstAsync(cancellation);
        _config = await App.Common.ResolveAsync<CConfig>().FirstAsync(cancellation);
        _gui = await Modules.All.ResolveAsync<CGUI>().FirstAsync(cancellation);
        _lifetimeDisposables.Add(_contract.RateUs.Subscribe(this, static (_, self) => self.RateUs()));
        _lifetimeDisposables.Add(_contract.RateUsCheck.Subscribe(this, static (_, self) => self.CheckForRateUs()));
        _lifetimeDisposables.Add(App.Common.Register(_contract));
    }
}
