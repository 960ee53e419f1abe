/*
 * Runs the screen tour over a dialog that pops in and checks when a picture is taken and under
 * what name. The constructor starts the tour on a temporary folder with a recording backend, then
 * registers the dialog. The test alternates showing, stepping and closing, and compares the
 * recorded paths and the layout JSON with what each moment should have produced.
 */
using System.Text.Json.Nodes;
using ChromaRoll.Application;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Gui;
using ChromaRoll.Tests.Gui.Stack;

namespace ChromaRoll.Tests.Application;

/// <summary>The tour's pictures: one a showing, once it has settled, named in order, with its layout.</summary>
public sealed class ScreenTourTests : IDisposable
{
    private readonly GuiRig _rig = new(frameTime: 1f / 30f);
    private readonly string _dir = Directory.CreateTempSubdirectory("chromaroll-tour-").FullName;
    private readonly List<string> _captured = new();

    public ScreenTourTests()
    {
        _rig.Scope.Runtime.ScreenCapture.Backend = new Recording(_captured);
        ScreenTour.Start(_rig.Scope.Runtime, _dir);
        _rig.Register<PoppingDialog>(d =>
        {
            d.Transition = GuiController.AnimationType.PopupTweener;
            var popper = d.SceneObject.AddComponent<GuiPopupTweener>();
            // One part for the tweener to pop in, which gives the dialog a stretch of time when it
            // is not yet settled.
            popper.Elements.Add(new SceneObject(d.SceneObject.Runtime, "Part", d.Transform).Transform);
            d.PopupTweener = popper;
        });
        _rig.Step();
    }

    public void Dispose()
    {
        _rig.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void EachShowing_IsCapturedOnceItHasSettled_AndOneClosedBeforeThatIsNot()
    {
        for (int showing = 1; showing <= 2; showing++)
        {
            var dialog = _rig.Manager.Show<PoppingDialog>(DisplayMode.Dialog)!;
            StepFor(0.1);
            // Three frames in, the count still stands at the earlier showings: 0, then 1.
            Assert.Equal(showing - 1, _captured.Count);

            StepFor(0.8);
            string name = $"{showing:000}-PoppingDialog";
            Assert.Equal(Path.Combine(_dir, name + ".png"), _captured[^1]);
            var layout = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, ScreenTour.c_LayoutFolder, name + ".json")))!;
            Assert.Equal("PoppingDialog", layout["screen"]!.GetValue<string>());
            Assert.Equal(1080, layout["width"]!.GetValue<int>());

            dialog.Close();
            StepFor(0.8);
        }

        // Closed while its parts still pop in: never seen settled, never captured.
        var early = _rig.Manager.Show<PoppingDialog>(DisplayMode.Dialog)!;
        StepFor(0.1);
        early.Close();
        StepFor(1.0);
        // A full second passes, longer than the 0.9 s that sufficed above, so a late capture would
        // show here.
        Assert.Equal(2, _captured.Count);
    }

    private void StepFor(double seconds)
    {
        _rig.StepFor(seconds);
        // Hands over captures requested during those frames, so the assertions that follow see
        // them.
        _rig.Scope.Runtime.ScreenCapture.ProcessPending();
    }

    private sealed class Recording(List<string> paths) : IScreenCaptureBackend
    {
        public bool Capture(string fullPath)
        {
            // Only the path is kept; no PNG is written, so the test reads just the layout from
            // disk.
            paths.Add(fullPath);
            return true;
        }
    }
}
