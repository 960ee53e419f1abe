/*
 * Opens the settings menu inside SettingsHost and checks that its switches and the stored player
 * settings follow each other in both directions. Tests change a setting by tapping a toggle or by
 * writing to the managers, then compare the toggles, the haptic pulses and the rig's event list.
 * OpenMenu gives most tests an open menu and an empty list; a test that calls ShowSettings itself
 * starts with the panel closed.
 */
using System.Numerics;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Tests.Managers.Data;
using static ChromaRoll.Managers.Data.MData;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>The settings menu in its host panel, bound to the real player data and vibrations managers.</summary>
public sealed class SettingsMenuTests : IDisposable
{
    /// <summary>
    /// A frequency of 0 turns the automatic rate-us prompt off, so a dialog can only come from the
    /// menu's button.
    /// </summary>
    private readonly ScreensRig _rig = new(rateUsFrequency: 0);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Opening_ShowsTheStoredSwitches_AndPlaysOnlyTheButtonsClick()
    {
        // Set before the menu is shown, so the toggle has to read the stored value when it binds.
        _rig.Data.SoundEnabled.Value = false;
        var menu = _rig.ShowSettings();
        Assert.False(menu.IsMenuOpen);

        _rig.Tap(menu.SettingsButton!);

        Assert.True(menu.IsMenuOpen);
        Assert.False(menu.SoundToggle!.IsOn);
        Assert.True(menu.VibroToggle!.IsOn);
        // One click only: setting the toggles to their stored values must not sound like a tap.
        // The rig adds "(muted)" when sound is off at the moment of the request.
        Assert.Equal(["vibration:0", "sound:ButtonClick (muted)"], _rig.Events);

        _rig.Tap(menu.SettingsButton!);
        Assert.False(menu.IsMenuOpen);
    }

    [Fact]
    public void TapOnTheBackdrop_ClosesThePanel_WithTheClick()
    {
        var menu = OpenMenu();

        // A point 20 pixels inside the backdrop's lower left corner, away from the panel.
        _rig.Tap(RectTransform.Of(menu.Backdrop!.SceneObject).GetScreenRect().Min + new Vector2(20f, 20f));

        Assert.False(menu.IsMenuOpen);
        Assert.Equal(["vibration:0", "sound:ButtonClick"], _rig.Events);
    }

    [Fact]
    public void SwitchingVibrationOff_GivesNoPulseForThatClick_AndSwitchingItOnGivesOne()
    {
        var menu = OpenMenu();
        // Opening the menu may already have pulsed the motor, so the checks compare with this
        // count and not with zero.
        int pulses = _rig.Haptics.Pulses.Count;

        _rig.Tap(menu.VibroToggle!);
        Assert.False(_rig.Vibrations.VibrationsEnabled.Value);
        Assert.Equal(pulses, _rig.Haptics.Pulses.Count);

        _rig.StepFor(1.0);
        _rig.Tap(menu.VibroToggle!);
        Assert.True(_rig.Vibrations.VibrationsEnabled.Value);
        Assert.Equal(pulses + 1, _rig.Haptics.Pulses.Count);
    }

    [Fact]
    public void SwitchingSoundOff_SetsTheSwitchBeforeTheClick_SoThatClickIsSilent_AndSavesIt()
    {
        var menu = OpenMenu();

        _rig.Tap(menu.SoundToggle!);
        _rig.StepFor(0.5);
        _rig.Tap(menu.SoundToggle!);

        // The first tap turns sound off before its click is requested, so that click is muted. The
        // second turns it on first, so its click is heard.
        Assert.Equal(["vibration:0", "sound:ButtonClick (muted)", "vibration:0", "sound:ButtonClick"], _rig.Events);
        // A third tap leaves sound off, so the file must hold 0 for sound and 1 for the untouched
        // vibration switch.
        _rig.Tap(menu.SoundToggle!);
        Assert.True(_rig.Scope.Runtime.Preferences.Save());
        var (ints, _) = DataRig.ReadFile(_rig.PrefsPath);
        Assert.Equal(0, ints[PrefsNames.SOUND]);
        Assert.Equal(1, ints[PrefsNames.VIBRATION]);
    }

    [Fact]
    public void StoredSwitchChangedElsewhere_MovesTheToggle_WithoutASound()
    {
        var menu = OpenMenu();

        _rig.Vibrations.VibrationsEnabled.Value = false;
        _rig.Data.SoundEnabled.Value = false;
        _rig.Step();

        Assert.False(menu.VibroToggle!.IsOn);
        Assert.False(menu.SoundToggle!.IsOn);
        Assert.Empty(_rig.Events);
    }

    [Fact]
    public void RateButton_ShowsTheRateUsDialog_EvenWithTheAutomaticPromptOff()
    {
        var lobby = _rig.Gui.Show<FailScreen>(DisplayMode.Screen)!;
        var menu = OpenMenu();

        // The automatic check shows nothing at frequency 0, while the button below opens the
        // dialog regardless.
        _rig.RateUs.RateUsCheck.Execute(R3.Unit.Default);
        Assert.Null(_rig.Gui.TryGet<RateUsScreen>());

        _rig.Tap(menu.RateUsButton!);

        var dialog = _rig.Gui.TryGet<RateUsScreen>();
        Assert.NotNull(dialog);
        Assert.Equal(DisplayMode.DialogHideScreen, dialog.DisplayMode);
        Assert.True(lobby.IsHidden);
        Assert.True(_rig.Gui.ModalWindowOpened());
        Assert.Equal(["vibration:0", "sound:ButtonClick"], _rig.Events);
    }

    [Fact]
    public void HostHiddenAndShownAgain_BindsAgain_AndKeepsNoOldSubscriptions()
    {
        var menu = OpenMenu();
        var host = _rig.Gui.TryGet<SettingsHost>()!;
        _rig.Gui.Close(host, false);
        _rig.Step();

        var again = _rig.ShowSettings();
        // The same menu object returns, so a subscription kept from the first showing would answer
        // each tap twice and double the events. It also has to come back closed, or the next tap
        // would shut it.
        Assert.Same(menu, again);
        _rig.Tap(again.SettingsButton!);
        Assert.True(again.IsMenuOpen);
        _rig.Tap(again.SoundToggle!);

        // One click each: nothing left from the first showing.
        Assert.Equal(["vibration:0", "sound:ButtonClick", "vibration:0", "sound:ButtonClick (muted)"], _rig.Events);
    }

    /// <summary>
    /// Waits a second after the opening tap and then clears its vibration and click, so callers see
    /// only the events of their own taps.
    /// </summary>
    private SettingsMenu OpenMenu()
    {
        var menu = _rig.ShowSettings();
        _rig.Tap(menu.SettingsButton!);
        Assert.True(menu.IsMenuOpen);
        _rig.StepFor(1.0);
        _rig.Events.Clear();
        return menu;
    }
}
