/*
 * Shows a title card that changes colour and clicks on each press while music loops. Boot
 * registers a scene whose factory adds a TitleCard, then loads it. The card creates its sounds
 * once, advances a shared colour index from pointer events, and redraws the whole picture from
 * that index in its late step.
 */
using ChromaRoll.Engine;
using ChromaRoll.Engine.Audio;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.UI.Drawing;

namespace ChromaRoll.Desktop.Scenes;

/// <summary>
/// The scene the executable shows until the game's own scenes take over: the title over a colour
/// background, drawn through the UI draw list, with the music bed and a click on every tap.
/// </summary>
public static class StartScene
{
    public const string c_Name = "Start";

    /// <summary>
    /// Cycled in order by TitleCard, which also colours the button's label from the same entry.
    /// </summary>
    private static readonly Color[] s_backgrounds =
    [
        Color.FromHex("#3949AB"), Color.FromHex("#00897B"), Color.FromHex("#F4511E"), Color.FromHex("#8E24AA"),
    ];

    /// <summary>Registers the scene as build index 0 and loads it.</summary>
    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The factory runs when the scene is loaded, so registration must come before LoadScene.
        runtime.Scenes.Register(new SceneDefinition(c_Name, 0, _ => new SceneObject(runtime, "Title").AddComponent<TitleCard>()));
        runtime.Scenes.LoadScene(c_Name);
    }

    private sealed class TitleCard : Behaviour
    {
        private AudioSource? _music;
        private AudioSource? _clicks;
        private AudioClip? _click;
        private int _colour;

        protected override void OnCreated()
        {
            _music = SceneObject.AddComponent<AudioSource>();
            _music.Clip = Synth.MusicBed();
            _music.Loop = true;
            _music.Volume = 0.4f;
            // Clicks get their own source, so the music's loop and 0.4 volume do not apply to
            // them.
            _clicks = SceneObject.AddComponent<AudioSource>();
            // The clip is synthesised once here and reused for every press.
            _click = Synth.Click();
        }

        protected override void OnStarted() => _music?.Play();

        protected override void OnFrame()
        {
            // Each press in the frame counts, wherever it lands: two in one frame advance the
            // colour by two and play two clicks. The modulo wraps index 3 back to 0.
            foreach (ref readonly var e in SceneObject.Runtime.Input.PointerEvents)
            {
                if (e.Kind == PointerEventKind.Down)
                {
                    _colour = (_colour + 1) % s_backgrounds.Length;
                    _clicks?.PlayOneShot(_click);
                }
            }
        }

        protected override void OnLateStep()
        {
            var runtime = SceneObject.Runtime;
            var draw = runtime.UIDrawList;
            var screen = runtime.Screen;
            var safe = screen.SafeArea;
            // Sizes follow the tighter dimension: a 1080 by 1920 safe area gives 1080, while 1920
            // by 1080 gives 648, keeping the title within wide and tall screens alike.
            float unit = Math.Min(safe.Width, safe.Height * 0.6f);
            // The background comes first so that later items lie over it, and it fills the full
            // screen while the rest stays inside the safe area.
            draw.DrawRect(new RectangleF(0, 0, screen.Width, screen.Height), s_backgrounds[_colour]);
            draw.DrawText("ChromaRoll", new RectangleF(safe.X, safe.Y + (safe.Height * 0.55f), safe.Width, safe.Height * 0.2f), Color.White,
                new TextStyle(unit * 0.13f) { Horizontal = HorizontalAlignment.Center, Vertical = VerticalAlignment.Middle, OutlineColor = Color.Black.WithAlpha(0.5f), OutlineWidth = unit * 0.008f });
            // The radius is half the height, which makes the ends fully round. The label below
            // repeats this rectangle, so change both together.
            draw.DrawRoundedRect(new RectangleF(safe.Center.X - (unit * 0.3f), safe.Y + (safe.Height * 0.3f), unit * 0.6f, unit * 0.16f), unit * 0.08f, Color.White.WithAlpha(0.9f));
            draw.DrawText("TAP", new RectangleF(safe.Center.X - (unit * 0.3f), safe.Y + (safe.Height * 0.3f), unit * 0.6f, unit * 0.16f), s_backgrounds[_colour],
                new TextStyle(unit * 0.08f) { Horizontal = HorizontalAlignment.Center, Vertical = VerticalAlignment.Middle });
        }
    }
}
