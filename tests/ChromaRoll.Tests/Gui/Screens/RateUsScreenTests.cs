/*
 * Opens the rate-us dialog in a ScreensRig, taps one of its buttons and checks three results: the
 * links handed to the recording opener, the recorded events and what the GUI manager still shows.
 * Each test creates its own rig, since the store link is a constructor argument that varies by
 * case. Show must run before any tap, because it raises the command, waits for the dialog and
 * clears the events of the opening.
 */
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using R3;

namespace ChromaRoll.Tests.Gui.Screens;

/// <summary>The rate-us dialog: the store link through the platform's opener, web links only.</summary>
public sealed class RateUsScreenTests
{
    [Fact]
    public void Rate_OpensTheStorePage_ThenClosesTheDialog_AndTheLobbyComesBack()
    {
        using var rig = new ScreensRig();
        var lobby = rig.Gui.Show<FailScreen>(DisplayMode.Screen)!;
        rig.StepFor(2.0);
        rig.Events.Clear();
        var dialog = Show(rig);

        rig.Tap(dialog.RateUsButton!);
        rig.StepFor(1.0);

        Assert.Equal([ScreensRig.c_StoreLink], rig.Links.Opened);
        Assert.Null(rig.Gui.TryGet<RateUsScreen>());
        // The dialog hides the screen beneath while it is open, so a visible lobby shows that
        // closing brought it back.
        Assert.False(lobby.IsHidden);
        Assert.False(rig.Gui.ModalWindowOpened());
        Assert.Equal(["vibration:0", "sound:ButtonClick"], rig.Events);
    }

    [Fact]
    public void Back_ClosesTheDialog_WithoutOpeningAnything()
    {
        using var rig = new ScreensRig();
        var dialog = Show(rig);

        rig.Tap(dialog.BackButton!);
        rig.StepFor(1.0);

        Assert.Empty(rig.Links.Opened);
        Assert.Null(rig.Gui.TryGet<RateUsScreen>());
        Assert.Equal(["vibration:0", "sound:ButtonClick"], rig.Events);
    }

    [Theory]
    [InlineData("")]
    [InlineData("store page")]
    [InlineData("ftp://store.example/chromaroll")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("xdg-open https://store.example")]
    [InlineData("/usr/bin/chromaroll")]
    public void Rate_WithALinkThatIsNotAWebAddress_OpensNothing_SaysSoOnce_AndStillCloses(string link)
    {
        using var rig = new ScreensRig(storeLink: link);
        var dialog = Show(rig);
        // Counted once the dialog is open, so skipping this many leaves only the warnings caused
        // by the tap.
        int warnings = rig.Scope.Warnings.Count();

        rig.Tap(dialog.RateUsButton!);
        rig.StepFor(1.0);

        Assert.Empty(rig.Links.Opened);
        var said = Assert.Single(rig.Scope.Warnings.Skip(warnings));
        Assert.Contains("not an http or https address", said, StringComparison.Ordinal);
        Assert.Null(rig.Gui.TryGet<RateUsScreen>());
        Assert.Empty(rig.Scope.Errors);
    }

    /// <summary>
    /// One second lets the dialog finish opening before a tap. The events are cleared last, so a
    /// test's expected list starts with its own tap.
    /// </summary>
    private static RateUsScreen Show(ScreensRig rig)
    {
        rig.RateUs.RateUs.Execute(Unit.Default);
        rig.StepFor(1.0);
        rig.Events.Clear();
        return rig.Gui.TryGet<RateUsScreen>() ?? throw new InvalidOperationException("No rate-us dialog was shown.");
    }
}
