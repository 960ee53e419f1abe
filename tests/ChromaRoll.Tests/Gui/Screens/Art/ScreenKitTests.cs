/*
 * Checks the drawn sprite art, the palette and the factory methods that assemble screen widgets.
 * The sprite tests read single pixels from the generated textures, so a failure points at the
 * shape or colour of one spot. The widget tests open an EngineScope first, build a root from a
 * SceneObject and hang a control under it. The band test also needs a Canvas and two engine steps
 * before its measurements are read.
 */
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Gui.Controls;
using ChromaRoll.Gui.Effects;
using ChromaRoll.Gui.Screens.Art;
using ChromaRoll.Tests.Ecs;

namespace ChromaRoll.Tests.Gui.Screens.Art;

public sealed class ScreenKitTests
{
    public static TheoryData<string> SlicedSprites => new() { "Button", "Panel", "Shadow", "Gloss", "Pill" };

    [Theory]
    [MemberData(nameof(SlicedSprites))]
    public void SlicedSprite_IsFilledInside_ClearInTheCorner_AndSlicesOutsideItsCorners(string name)
    {
        // The texture comes from the same sprite whose Border is checked below, so pixels and
        // slicing are judged together.
        var sprite = SpriteNamed(name);
        var texture = sprite.Texture;
        Assert.True(texture.GetPixel(texture.Width / 2, texture.Height / 2).A > 0.2f);
        Assert.True(texture.GetPixel(0, 0).A < 0.05f, "the corner is round");
        Assert.False(sprite.Border.IsZero);
        // Left plus right border may equal the width but not exceed it, otherwise the two corner
        // slices would overlap.
        Assert.True(sprite.Border.Left + sprite.Border.Right <= texture.Width);
        Assert.True(sprite.Border.Top + sprite.Border.Bottom <= texture.Height);
    }

    [Fact]
    public void ButtonFace_IsLighterAtTheTopThanAtItsLip()
    {
        var texture = ScreenArt.Button.Texture;
        int x = texture.Width / 2;
        // Both samples lie in the middle column: row 12 is on the face, and Height - 3 is inside
        // the lip at the bottom edge. Red must differ by more than 0.2, so a faint gradient does
        // not pass.
        Assert.True(texture.GetPixel(x, 12).R > texture.GetPixel(x, texture.Height - 3).R + 0.2f);
    }

    [Fact]
    public void Coin_IsGoldAtItsFaceAndClearOutside()
    {
        var texture = ScreenArt.Coin.Texture;
        // A quarter of the width in, at half height, samples the face away from the centre. Gold
        // here means strong red, green no higher than red, and blue more than 0.3 below green.
        var face = texture.GetPixel(texture.Width / 4, texture.Height / 2);
        Assert.True(face.R > 0.8f && face.R >= face.G && face.G > face.B + 0.3f, $"gold, got {face}");
        Assert.Equal(0f, texture.GetPixel(1, 1).A);
    }

    [Fact]
    public void Gear_HasAHoleInTheMiddle()
    {
        var texture = ScreenArt.Gear.Texture;
        Assert.Equal(0f, texture.GetPixel(texture.Width / 2, texture.Height / 2).A);
        // Thirty pixels from the centre along the vertical axis lies past the hole, on the solid
        // body.
        Assert.True(texture.GetPixel(texture.Width / 2, (texture.Height / 2) + 30).A > 0.9f);
    }

    [Fact]
    public void Button_HasShadowFaceAndOutlinedLocalisedCaption_AndSendsTheButtonVibration()
    {
        using var scope = new EngineScope();
        scope.Runtime.Localization.AddTable("English", new Dictionary<string, string> { ["STR_PLAY"] = "PLAY" });
        var root = ScreenKit.Root(new SceneObject("Screen"));
        var made = ScreenKit.Button(root, "Play", ScreenKit.Bottom, new Vector2(600f, 200f), new Vector2(0f, 100f), ScreenPalette.Play, "STR_PLAY");

        Assert.Equal("PLAY", made.Label!.Text);
        Assert.NotNull(made.Label.GetComponent<CustomOutline>());
        Assert.Equal(ScreenPalette.Play, made.Face.Color);
        Assert.Same(made.Rect, made.Button.ScaleTarget);
        Assert.Equal(ScreenKit.c_ButtonVibration, made.Button.VibroType);
        // The sequence is compared in order, so swapping two children fails as surely as losing
        // one.
        Assert.Equal(["Shadow", "Face", "Label"], made.Rect.Transform.Children.Select(c => c.SceneObject.Name).ToArray());
        Assert.True(made.Face.RaycastTarget);
        Assert.False(made.Label.RaycastTarget);
    }

    [Fact]
    public void LocalizedText_FollowsTheLanguage()
    {
        using var scope = new EngineScope();
        var localization = scope.Runtime.Localization;
        localization.AddTable("English", new Dictionary<string, string> { ["STR_PLAY"] = "PLAY" });
        localization.AddTable("Russian", new Dictionary<string, string> { ["STR_PLAY"] = "ИГРАТЬ" });
        var label = ScreenKit.AddLabel(ScreenKit.Root(new SceneObject("Screen")), "STR_PLAY", 60f);

        // The label already exists when the language changes, so its text must be updated by the
        // change itself, without a rebuild or an engine step.
        localization.Language = "Russian";

        Assert.Equal("ИГРАТЬ", label.Text);
    }

    [Fact]
    public void PanelFor_DarkensTheSchemeBackground_AndKeepsItsHue()
    {
        var scheme = new Scheme { BgColor = Color.FromHex("#FF9A3C"), FogColor = Color.White };

        var panel = ScreenPalette.PanelFor(scheme);

        // The background #FF9A3C has R 255, G 154 and B 60; keeping R > G > B in the darker result
        // is what stands for keeping the hue.
        Assert.True(panel.R < scheme.BgColor.R && panel.R > panel.G && panel.G > panel.B);
        // With no scheme the default panel colour is used, and the requested alpha still applies.
        Assert.Equal(ScreenPalette.DefaultPanel.WithAlpha(0.5f), ScreenPalette.PanelFor(null, 0.5f));
    }

    [Fact]
    public void Band_ShrinksWhenItsShareOfTheParentIsTooShort()
    {
        using var scope = new EngineScope();
        // A height of 600 gives the band half of it, 300 units, while its design height is 600, so
        // it must scale by 300 / 600 = 0.5.
        scope.Runtime.Screen.Resize(1080, 600);
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = ScreenKit.Root(canvasObject);
        var band = ScreenKit.Band(root, "Bottom", ScreenKit.Bottom, new Vector2(1000f, 600f), 0.5f);
        scope.Step(2);
        Assert.Equal(600f, root.Rect.Height);

        Assert.Equal(0.5f, band.SceneObject.GetComponent<BandFit>()!.Scale, 3);
        Assert.Equal(0.5f, band.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Theory data carries names because strings are simple to list as test cases. A name added to
    /// SlicedSprites needs its own arm here, since the last arm returns Pill for whatever is not
    /// matched above it.
    /// </summary>
    private static Sprite SpriteNamed(string name) => name switch
    {
        "Button" => ScreenArt.Button,
        "Panel" => ScreenArt.Panel,
        "Shadow" => ScreenArt.Shadow,
        "Gloss" => ScreenArt.Gloss,
        _ => ScreenArt.Pill,
    };
}
