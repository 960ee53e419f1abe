/*
 * Drives the carousel with synthetic pointer input and judges whether the pressed card stays under
 * the finger. Boot adds a Driver to the production scene, and its frame counter is the script:
 * frame 2 opens the page, frame 10 presses a card, frames 11 to 40 drag left, frames 41 to 49 hold
 * still, and frame 50 compares and reports. The card's name and the finger's offset into it, both
 * stored at the press, are what the report measures against. A run shorter than 50 frames gives no
 * verdict unless the set-up failed.
 */
using System.Globalization;
using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Common.Routines;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Events;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Canvases;
using ChromaRoll.Gui.Carousels;
using ChromaRoll.Gui.Screens.Developer;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The developer widgets page in the production scene, shown by the GUI manager, with its looping
/// level carousel dragged by a synthetic finger through several swaps and then held still. Reports
/// the card under the finger before and after, and probe points inside the cards in view (screen
/// pixels from the lower left, with the level each shows), then logs <see cref="c_Passed"/> or an error
/// starting with <see cref="c_Failed"/>. Run it with <c>--frames</c> and <c>--screenshot</c>.
/// </summary>
public static class WidgetsCheckScene
{
    public const string c_Name = "widgets-check";
    public const string c_Passed = "Widgets check passed";
    public const string c_Failed = "Widgets check failed";
    public const string c_ProbePrefix = "Widgets probe: ";
    public const int c_DragFrames = 30;
    /// <summary>
    /// Movement per frame on a screen 540 pixels wide; the driver scales it by the actual width.
    /// Over 30 frames that makes 360 pixels at 540 wide and 720 at 1080, two thirds of the screen
    /// either way.
    /// </summary>
    public const float c_StepPixels = -12f;

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(new SceneDefinition(c_Name, 0, scene =>
        {
            ProductionSceneBuilder.Build(scene);
            new SceneObject(runtime, "WidgetsCheck").AddComponent<Driver>();
        }));
        runtime.Scenes.LoadScene(c_Name);
        RoutineHost.Init();
    }

    /// <summary>A probe report: whole screen pixels from the lower left, and the level name.</summary>
    public static string Probe(Vector2 screenPoint, string level) =>
        string.Create(CultureInfo.InvariantCulture, $"{c_ProbePrefix}{MathF.Round(screenPoint.X)} {MathF.Round(screenPoint.Y)} {level}");

    private sealed class Driver : Behaviour
    {
        private readonly SyntheticPointerSource _pointer = new();
        private DeveloperWidgetsScreen? _screen;
        private int _frame;
        private int _swaps;
        private Vector2 _finger;
        private string? _pressed;
        private float _offset;
        private bool _done;

        protected override void OnFrame()
        {
            if (_done)
            {
                return;
            }

            _frame++;
            var runtime = SceneObject.Runtime;
            if (_frame == 2)
            {
                if (StaticCanvas.Instance?.GetComponent<GuiManager>() is not { } gui)
                {
                    Finish("the production scene has no GUI manager", failed: true);
                    return;
                }

                // The source is in place well before the press at frame 10, so the UI reads the
                // synthetic finger through the whole gesture.
                runtime.UI.Events.PointerSource = _pointer;
                DeveloperWidgetsTemplate.AddTo(runtime.Pools[GuiFactory.c_PoolName]);
                _screen = gui.Show<DeveloperWidgetsScreen>(DisplayMode.Screen);
                if (_screen == null)
                {
                    Finish("the page did not open", failed: true);
                }

                return;
            }

            if (_screen?.Levels is not { } levels || _screen.LevelsView is not { } view)
            {
                return;
            }

            if (_frame == 10)
            {
                // Set just before the press, so swaps made while the page opened are not counted.
                // The assignment replaces any callback already there.
                levels.swapUpdate = () => _swaps++;
                // A little right of the centre of the last card wholly in view.
                var rect = view.ViewRect.GetScreenRect();
                ICarouselItem<string>? item = null;
                foreach (var card in levels.Items)
                {
                    var r = card.Rect.GetScreenRect();
                    if (r.X >= rect.X && r.XMax <= rect.XMax)
                    {
                        // There is no break, so the last match in Items order wins. The finger
                        // lands 70% of the way across: a card at X 100 and 200 wide has its centre
                        // at 200, and 40 more gives 240.
                        item = card;
                        _finger = new Vector2(r.Center.X + (r.Width * 0.2f), r.Center.Y);
                    }
                }

                if (item == null)
                {
                    Finish("no card under the finger at the start", failed: true);
                    return;
                }

                _pressed = item.Data;
                // Distance from the card's left edge to the finger, 140 in that example; a card
                // that follows the finger keeps it through the drag.
                _offset = _finger.X - item.Rect.GetScreenRect().X;
                _pointer.Down(_finger);
            }
            else if (_frame > 10 && _frame <= 10 + c_DragFrames)
            {
                _finger.X += c_StepPixels * runtime.Screen.Width / 540f;
                _pointer.Move(_finger);
            }
            else if (_frame == 10 + c_DragFrames + 10)
            {
                // Nine frames have passed since the last move, with the finger still down, so the
                // card is measured while held.
                Report(levels, view, runtime);
            }
        }

        private void Report(Carousel<string> levels, CarouselScroller view, EngineRuntime runtime)
        {
            var item = ItemAt(levels, _finger);
            // NaN marks that no card is under the finger; it shows in the summary, and the null
            // test below fails the check.
            float offset = item == null ? float.NaN : _finger.X - item.Rect.GetScreenRect().X;
            var viewRect = view.ViewRect.GetScreenRect();
            int probes = 0;
            foreach (var card in levels.Items)
            {
                var r = card.Rect.GetScreenRect();
                if (r.X >= viewRect.X && r.XMax <= viewRect.XMax)
                {
                    // The point lies 8 pixels in from the left and top edges; Y grows upwards, so
                    // the top is YMax.
                    runtime.Log.LogWarning(Probe(new Vector2(r.X + 8f, r.YMax - 8f), card.Data));
                    probes++;
                }
            }

            string summary = string.Create(CultureInfo.InvariantCulture,
                $"finger on {_pressed} at {_offset:0.0} px into it, after the drag on {item?.Data} at {offset:0.0} px; {_swaps} swaps; {probes} probes");
            // Both the level and the grip must match: from 140.0, an offset of 140.3 passes and
            // 140.5 fails.
            bool held = item != null && item.Data == _pressed && MathF.Abs(offset - _offset) < 0.5f;
            // Zero swaps also fails, because a carousel that never recycled a card has not shown
            // that it loops.
            Finish(summary, failed: !held || _swaps == 0 || probes == 0);
        }

        private static ICarouselItem<string>? ItemAt(Carousel<string> levels, Vector2 point)
        {
            foreach (var item in levels.Items)
            {
                // Inactive cards are passed over, since their rectangles may still cover the
                // point.
                if (item.Rect.SceneObject.ActiveInHierarchy && RectTransformUtility.RectangleContainsScreenPoint(item.Rect, point))
                {
                    return item;
                }
            }

            return null;
        }

        private void Finish(string message, bool failed)
        {
            // Set before logging, and it makes OnFrame return at once from then on, so a run logs
            // one verdict.
            _done = true;
            if (failed)
            {
                SceneObject.Runtime.Log.LogError($"{c_Failed}: {message}.");
            }
            else
            {
                SceneObject.Runtime.Log.LogWarning($"{c_Passed}: {message}.");
            }
        }
    }
}
