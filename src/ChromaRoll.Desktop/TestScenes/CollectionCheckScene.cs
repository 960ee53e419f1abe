using System.Numerics;
using ChromaRoll.Application;
using ChromaRoll.Content;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Scenes;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;
using ChromaRoll.Gui.Screens.Art;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Collection;
using ChromaRoll.Content.Levels;
using ChromaRoll.Managers.Config;

namespace ChromaRoll.Desktop.TestScenes;

/// <summary>
/// The collection window test's scene: the production scene with the shipped configuration, a
/// plain screen, and the collection screen shown over it as the lobby's button shows it, on the
/// first page, for the player data of the preferences file the test wrote. <see cref="Probes"/>
/// gives the expected pixels from the screen's template sizes and the previews' own pixels.
/// </summary>
public static class CollectionCheckScene
{
    public const string c_Name = "collection-check";

    /// <summary>The frame the collection is shown on; the capture comes after its fade.</summary>
    public const int c_ShowFrame = 5;

    public static readonly Color ScreenColour = Color.FromHex("#3A7BD5");

    public static void Boot(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Localization.LoadFolder(ContentLocator.PathOf(GameStartup.c_TextsFolder));
        runtime.Scenes.Register(ProductionSceneBuilder.Definition(ProductionSceneName));
        runtime.Scenes.LoadScene(ProductionSceneName);
        runtime.Pools[GuiFactory.c_PoolName].AddTemplate(new Template(GuiFactory.TemplateNameOf(typeof(PlainScreen).FullName!), root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            root.AddComponent<Image>().Color = ScreenColour;
            root.AddComponent<PlainScreen>().Transition = GuiController.AnimationType.None;
        }));
        var driver = new SceneObject(runtime, "CollectionCheck");
        var config = new SceneObject(runtime, "MConfig", driver.Transform);
        config.SetActive(false);
        config.AddComponent<MConfig>().Assign(LevelCatalog.LoadShipped().Config);
        config.SetActive(true);
        driver.AddComponent<Driver>();
    }

    /// <summary>
    /// The middle of item <paramref name="index"/> of a page, in design units from the pages' view's
    /// centre (y up): three columns, the rows centred in the viewport.
    /// </summary>
    public static Vector2 ItemCentre(int index, int itemsOnPage)
    {
        var size = CollectionScreenTemplates.ItemSize;
        var spacing = CollectionScreenTemplates.ItemSpacing;
        int rows = (itemsOnPage + CollectionScreenTemplates.c_Columns - 1) / CollectionScreenTemplates.c_Columns;
        int column = index % CollectionScreenTemplates.c_Columns;
        int row = index / CollectionScreenTemplates.c_Columns;
        float x = (column - 1) * (size.X + spacing.X);
        float top = ((rows * size.Y) + ((rows - 1) * spacing.Y)) / 2f;
        float y = top - (size.Y / 2f) - (row * (size.Y + spacing.Y));
        return new Vector2(x, y);
    }

    /// <summary>
    /// Expected pixels of page 0 once shown, in screen pixels from the lower left, for skins whose
    /// unlocked state is <paramref name="unlocked"/> with skin <paramref name="selected"/> selected.
    /// </summary>
    public static IReadOnlyList<ScreenProbe> Probes(int width, int height, IReadOnlyList<string> previews, IReadOnlyList<bool> unlocked, int selected)
    {
        ArgumentNullException.ThrowIfNull(previews);
        ArgumentNullException.ThrowIfNull(unlocked);
        float scale = width / Gui.Canvases.CanvasBase.c_DesignWidth;
        var centre = new Vector2(width, height) * 0.5f;
        var places = CollectionLayout.Arrange(new Vector2(width, height) / scale, new Vector2(CollectionScreenTemplates.c_PageWidth, PageHeight(previews.Count)));
        var half = CollectionScreenTemplates.ItemSize / 2f;
        float band = CollectionScreenTemplates.c_MarkOutset / 2f;
        var probes = new List<ScreenProbe>();

        // Items, marks and overlays are the art kit's rounded panel, whose inside is one tone of its tint.
        float tone = ScreenArt.Panel.Texture.GetPixel(ScreenArt.Panel.Texture.Width / 2, ScreenArt.Panel.Texture.Height / 2).R;
        var itemColour = Toned(CollectionScreenTemplates.ItemColor, tone);
        var lockedColour = Toned(CollectionScreenTemplates.LockedColor, tone);
        for (int i = 0; i < previews.Count; i++)
        {
            var item = ItemCentre(i, previews.Count);
            Vector2 At(Vector2 offset) => centre + ((places.Viewport + ((item + offset) * places.Scale)) * scale);

            // Inside the selection mark's band, left of the item: green only for the selected skin.
            if (i == selected)
            {
                probes.Add(new($"skin {i} selection mark", At(new Vector2(-half.X - band, 0f)), Toned(CollectionScreenTemplates.SelectedColor, tone), 12));
            }

            // The item's own panel beside its picture: dark under the locked overlay.
            var side = unlocked[i] ? itemColour : Over(itemColour, lockedColour);
            probes.Add(new($"skin {i} {(unlocked[i] ? "unlocked" : "locked")} side", At(new Vector2(-half.X + 7f, -60f)), side, 12));

            // Above the padlock's body, between its shackle's bars: the preview's own pixel, dimmed when locked.
            var offset = new Vector2(0f, 55f);
            var picture = Over(itemColour, PreviewPixel(previews[i], offset));
            var expected = unlocked[i] ? picture : Over(picture, lockedColour);
            probes.Add(new($"skin {i} preview", At(offset), expected, 22));
        }

        // The glossy face's lower half, left of the coin: its tint, shaded between full and the lip's tone.
        probes.Add(new("buy button", centre + ((places.Buy + (new Vector2(-220f, -40f) * places.Scale)) * scale), Toned(CollectionScreenTemplates.BuyColor, 0.92f), 30));
        return probes;
    }

    // A page is as many rows high as its items need, with room for the marks above and below.
    private static float PageHeight(int itemsOnPage)
    {
        int rows = (itemsOnPage + CollectionScreenTemplates.c_Columns - 1) / CollectionScreenTemplates.c_Columns;
        return (rows * CollectionScreenTemplates.ItemSize.Y) + ((rows - 1) * CollectionScreenTemplates.ItemSpacing.Y) + (2f * CollectionScreenTemplates.c_BorderOutset);
    }

    // The preview texture's pixel under a point of the item, from the item's middle in canvas units.
    private static Color PreviewPixel(string preview, Vector2 offset)
    {
        var texture = SkinPreviews.Of(preview).Texture;
        float side = CollectionScreenTemplates.ItemSize.X - (2f * CollectionScreenTemplates.c_PreviewInset);
        float perTexel = side / texture.Width;
        int x = (int)((texture.Width / 2f) + (offset.X / perTexel));
        int y = (int)((texture.Height / 2f) - (offset.Y / perTexel));
        return texture.GetPixel(x, y);
    }

    private static Color Toned(Color colour, float tone) => new(colour.R * tone, colour.G * tone, colour.B * tone, colour.A);

    private static Color Over(Color under, Color over) => Color.Lerp(under, over with { A = 1f }, over.A) with { A = 1f };

    private static string ProductionSceneName => "Production";

    private sealed class PlainScreen : GuiController
    {
    }

    // Shows the plain screen, then the collection over it, as the lobby's button does.
    private sealed class Driver : Behaviour
    {
        private int _frames;

        protected override void OnFrame()
        {
            if (Modules.All.Resolve<CGUI>()?.GuiManager.Value is not { } gui || App.Common.Resolve<CCollection>() == null)
            {
                return;
            }

            if (_frames == 0)
            {
                gui.Show<PlainScreen>(DisplayMode.Screen);
            }
            else if (_frames == c_ShowFrame)
            {
                gui.Show<CollectionScreen>(DisplayMode.DialogHideScreen);
            }

            _frames++;
        }
    }
}
