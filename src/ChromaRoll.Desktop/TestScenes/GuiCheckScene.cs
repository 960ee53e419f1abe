using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Messages;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The GUI window test's scene: the production scene's canvases and GUI manager stacking a blue
/// screen, a yellow dialog over it with the modal backdrop dimming everything beneath, and a
/// message that slides in at the bottom of the message column (under the backdrop, as every
/// panel of the static canvas is). <see cref="Probes"/> gives the expected pixels from the same
/// sizes and the drawer's alpha blending.
/// </summary>
public static class GuiCheckScene
{
    public const string c_Name = "gui-check";
    public const string c_Message = "Saved";

    /// <summary>The message waits this many frames, so the capture sees it after its slide.</summary>
    public const int c_MessageFrame = 20;

    public static readonly Color ScreenColour = Color.FromHex("#3A7BD5");
    public static readonly Color DialogColour = Color.FromHex("#F4B400");
    public static readonly Vector2 DialogSize = new(600f, 500f);

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var pool = runtime.Pools[GuiFactory.c_PoolName];
        pool.AddTemplate(new Template(TemplateName<CheckScreen>(), root =>
        {
            Stretched(root.AddComponent<RectTransform>());
            root.AddComponent<Image>().Color = ScreenColour;
            root.AddComponent<CheckScreen>().Transition = GuiController.AnimationType.None;
        }));
        pool.AddTemplate(new Template(TemplateName<CheckDialog>(), root =>
        {
            Stretched(root.AddComponent<RectTransform>());
            root.AddComponent<CanvasGroup>();
            root.AddComponent<CheckDialog>();
            var panel = RectTransform.Create("Panel", RectTransform.Of(root));
            panel.SizeDelta = DialogSize;
            panel.SceneObject.AddComponent<Image>().Color = DialogColour;
        }));
        runtime.Scenes.Register(ProductionSceneBuilder.Definition(ProductionSceneName));
        runtime.Scenes.LoadScene(ProductionSceneName);
        new SceneObject(runtime, "GuiCheck").AddComponent<Driver>();
    }

    /// <summary>Expected pixels once the dialog has faded in and the message has arrived, in screen pixels from the lower left.</summary>
    public static IReadOnlyList<ScreenProbe> Probes(int width, int height)
    {
        float scale = width / Gui.Canvases.CanvasBase.c_DesignWidth;
        var centre = new Vector2(width, height) * 0.5f;
        float dim = 1f - GuiTemplates.BackdropColor.A;
        var messageOverScreen = Color.Lerp(ScreenColour, GuiTemplates.MessageBackgroundColor.WithAlpha(1f), GuiTemplates.MessageBackgroundColor.A);
        float messageBottom = ScreenMessage.DefaultPosition.Y * scale;
        return
        [
            new("screen under the backdrop", new Vector2(centre.X, height - (40f * scale)), Dimmed(ScreenColour, dim), 8),
            new("dialog over the backdrop", centre, DialogColour, 6),
            new("dialog edge is the backdrop", centre + new Vector2(((DialogSize.X / 2f) + 20f) * scale, 0f), Dimmed(ScreenColour, dim), 8),
            new("message background under the backdrop", new Vector2(centre.X - (380f * scale), messageBottom + (GuiTemplates.MessageSize.Y * 0.5f * scale)), Dimmed(messageOverScreen, dim), 10),
            new("below the message", new Vector2(centre.X, messageBottom - (20f * scale)), Dimmed(ScreenColour, dim), 8),
        ];
    }

    /// <summary>Where the message's text is drawn, white dimmed by the backdrop.</summary>
    public static IReadOnlyList<ScreenRegionProbe> RegionProbes(int width, int height)
    {
        float scale = width / Gui.Canvases.CanvasBase.c_DesignWidth;
        var size = GuiTemplates.MessageSize * scale;
        float bottom = ScreenMessage.DefaultPosition.Y * scale;
        var text = new RectangleF((width - (size.X * 0.3f)) / 2f, bottom + (size.Y * 0.25f), size.X * 0.3f, size.Y * 0.5f);
        return [new("message text", text, Dimmed(Color.White, 1f - GuiTemplates.BackdropColor.A), 40, 0.03f)];
    }

    private static string ProductionSceneName => "Production";

    private static Color Dimmed(Color colour, float keep) => new(colour.R * keep, colour.G * keep, colour.B * keep);

    private static string TemplateName<T>() => GuiFactory.TemplateNameOf(typeof(T).FullName!);

    private static void Stretched(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    private sealed class CheckScreen : GuiController
    {
    }

    private sealed class CheckDialog : GuiController
    {
    }

    // Shows the screen and the dialog on the first frame and the message a little later.
    private sealed class Driver : Behaviour
    {
        private int _frames;

        protected override void OnFrame()
        {
            if (Modules.All.Resolve<CGUI>()?.GuiManager.Value is not { } gui)
            {
                return;
            }

            if (_frames == 0)
            {
                gui.Show<CheckScreen>(DisplayMode.Screen);
                gui.Show<CheckDialog>(DisplayMode.Dialog);
            }
            else if (_frames == c_MessageFrame)
            {
                // Long enough that the capture sees it before it hides.
                gui.TryGetOrCreate<ScreenMessage>(DisplayMode.Persistent)!.ShowInfoDuration = 60f;
                gui.ShowMessage(c_Message);
            }

            _frames++;
        }
    }
}
