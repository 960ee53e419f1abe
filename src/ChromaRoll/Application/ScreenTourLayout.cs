using System.Numerics;
using System.Text.Json;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Platform;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;
using ChromaRoll.Gui;
using ChromaRoll.Gui.Screens;

namespace ChromaRoll.Application;

/// <summary>
/// What a tour picture shows, as JSON beside it: the screen size and safe area, and each active
/// button, toggle and text of the captured controller and, beside a screen, of the top panel (not of
/// the panels nested in them) with its rectangle (screen
/// pixels, top-left origin, as in the picture), its combined group alpha and its text. Checks read
/// it to know where to look in the picture.
/// </summary>
public static class ScreenTourLayout
{
    /// <summary>Writes the layout of <paramref name="controller"/> (and the top panel, when shown) to <paramref name="path"/>, atomically.</summary>
    public static void Write(string path, GuiController controller, TopPanel? topPanel)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var screen = controller.SceneObject.Runtime.Screen;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("screen", controller.GetType().Name);
            json.WriteNumber("width", screen.Width);
            json.WriteNumber("height", screen.Height);
            WriteRect(json, "safeArea", screen.SafeArea, screen.Height);
            WriteWidgets(json, "widgets", controller, screen);
            // A dialog is drawn over the top panel on a canvas of its own; a screen shares the panel's.
            if (topPanel is { IsShown: true } panel && !ReferenceEquals(panel, controller) && !controller.InOwnCanvas())
            {
                WriteWidgets(json, "topPanel", panel, screen);
            }

            json.WriteEndObject();
        }

        AtomicFile.Write(path, buffer.ToArray());
    }

    private static void WriteWidgets(Utf8JsonWriter json, string name, GuiController controller, ScreenInfo screen)
    {
        var selectables = new List<Selectable>();
        controller.SceneObject.GetComponentsInChildren(selectables);
        var texts = new List<TextLabel>();
        controller.SceneObject.GetComponentsInChildren(texts);
        var widgets = new List<Component>(selectables);
        widgets.AddRange(texts);
        json.WriteStartArray(name);
        foreach (var widget in widgets)
        {
            // A panel nested in the controller (the top panel's settings) is a controller of its own.
            if (!widget.SceneObject.ActiveInHierarchy || widget.SceneObject.GetComponent<RectTransform>() is not { } rect
                || !ReferenceEquals(OwnerOf(widget.SceneObject), controller))
            {
                continue;
            }

            // What a mask clips away is not shown; a widget clipped away whole is left out.
            if (Visible(widget.SceneObject, rect.GetScreenRect()) is not { } visible)
            {
                continue;
            }

            json.WriteStartObject();
            json.WriteString("path", PathOf(widget.SceneObject, controller.SceneObject));
            json.WriteString("kind", widget is TextLabel ? "text" : widget.GetType().Name);
            WriteRect(json, "rect", visible, screen.Height);
            json.WriteNumber("alpha", CanvasGroup.Resolve(widget.SceneObject).Alpha);
            if (widget is TextLabel label)
            {
                json.WriteString("text", label.Text ?? string.Empty);
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    private static void WriteRect(Utf8JsonWriter json, string name, RectangleF rect, int screenHeight)
    {
        json.WriteStartObject(name);
        json.WriteNumber("x", rect.X);
        json.WriteNumber("y", screenHeight - rect.YMax);
        json.WriteNumber("width", rect.Width);
        json.WriteNumber("height", rect.Height);
        json.WriteEndObject();
    }

    private static RectangleF? Visible(SceneObject sceneObject, RectangleF rect)
    {
        var min = rect.Min;
        var max = rect.Max;
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask2D>() is { Enabled: true } mask)
            {
                var clip = mask.RectTransform.GetScreenRect();
                min = Vector2.Max(min, clip.Min);
                max = Vector2.Min(max, clip.Max);
            }
        }

        return max.X > min.X && max.Y > min.Y ? RectangleF.FromMinMax(min, max) : null;
    }

    private static GuiController? OwnerOf(SceneObject sceneObject)
    {
        for (var t = sceneObject.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<GuiController>() is { } owner)
            {
                return owner;
            }
        }

        return null;
    }

    private static bool SameNamedSiblings(Transform transform)
    {
        if (transform.Parent == null)
        {
            return false;
        }

        foreach (var sibling in transform.Parent.Children)
        {
            if (!ReferenceEquals(sibling, transform) && sibling.SceneObject.Name == transform.SceneObject.Name)
            {
                return true;
            }
        }

        return false;
    }

    private static string PathOf(SceneObject sceneObject, SceneObject root)
    {
        var names = new List<string>();
        for (var t = sceneObject.Transform; t != null && !ReferenceEquals(t.SceneObject, root); t = t.Parent)
        {
            names.Add(SameNamedSiblings(t) ? $"{t.SceneObject.Name}[{t.GetSiblingIndex()}]" : t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
