using System.Collections;
using System.Numerics;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Engine.Routines;
using ChromaRoll.Engine.UI;
using ChromaRoll.Engine.UI.Controls;

namespace ChromaRoll.Gui.Effects;

/// <summary>
/// Greys out, desaturates or re-materials a UI element and everything under it, on behalf of an
/// owner; each element keeps a <see cref="GuiEffectState"/> so that owners apply and reset their
/// effects independently. One per scene: a second instance destroys its own object.
/// </summary>
public sealed class GuiEffect : Behaviour
{
    private static readonly Color s_defaultGray = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Material s_defaultDesaturate = CreateDesaturateMaterial();
    private static GuiEffect? s_instance;

    /// <summary>The material a desaturated element is drawn with; by default one that draws it fully grey.</summary>
    public Material DesaturateMaterial { get; set; } = CreateDesaturateMaterial();

    public Color GrayColor { get; set; } = s_defaultGray;

    /// <summary>The live instance, or null.</summary>
    public static GuiEffect? Instance => s_instance is { IsAlive: true } instance ? instance : null;

    // Without an instance in the scene the effects still work, with the default grey and material.
    private static Color CurrentGray => Instance?.GrayColor ?? s_defaultGray;

    private static Material CurrentDesaturateMaterial => Instance?.DesaturateMaterial ?? s_defaultDesaturate;

    public static void GrayEffect(SceneObject go, object effectOwner)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(effectOwner);
        if (go.GetComponent<Graphic>() is Graphic graphic)
        {
            GetEffectState(go, graphic, true)!.GrayEffect(effectOwner, CurrentGray);
        }

        ForChildren(go, child => GrayEffect(child, effectOwner));
    }

    /// <summary>
    /// Desaturates the object and its subtree, except under a <see cref="SkipDesaturate"/>. Text
    /// labels keep their material; with <paramref name="desaturateTextColor"/> their colour darkens
    /// to a quarter. Our labels have no rich-text sub-meshes, so there are none to skip.
    /// </summary>
    public static void Desaturate(SceneObject go, object effectOwner, bool desaturateTextColor = false, Material? customMaterial = null)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(effectOwner);
        if (go.GetComponent<SkipDesaturate>() != null)
        {
            return;
        }

        if (go.GetComponent<Graphic>() is Graphic graphic)
        {
            GetEffectState(go, graphic, true)!.Desaturate(effectOwner, desaturateTextColor, customMaterial ?? CurrentDesaturateMaterial);
        }

        ForChildren(go, child => Desaturate(child, effectOwner, desaturateTextColor, customMaterial));
    }

    public static void DesaturateEnable(bool enable, SceneObject go, object effectOwner, bool desaturateTextColor = false, Material? customMaterial = null)
    {
        if (enable)
        {
            Desaturate(go, effectOwner, desaturateTextColor, customMaterial);
        }
        else
        {
            Reset(go, effectOwner);
        }
    }

    /// <summary>Draws the object's graphic (not a text label's) with <paramref name="material"/>; the subtree too when <paramref name="recursive"/>.</summary>
    public static void SetCustomMaterial(SceneObject go, object effectOwner, Material? material, bool recursive = true)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(effectOwner);
        if (go.GetComponent<Graphic>() is Graphic graphic and not TextLabel)
        {
            GetEffectState(go, graphic, true)!.SetCustomMaterial(effectOwner, material);
        }

        if (recursive)
        {
            ForChildren(go, child => SetCustomMaterial(child, effectOwner, material, true));
        }
    }

    /// <summary>
    /// Removes the owner's effects from the object and its subtree. An object with a graphic but no
    /// effect state ends the walk below it; one without a graphic passes it on to its children.
    /// </summary>
    public static void Reset(SceneObject go, object effectOwner)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(effectOwner);
        if (go.GetComponent<Graphic>() is Graphic graphic)
        {
            if (GetEffectState(go, graphic, false) is not GuiEffectState state)
            {
                return;
            }

            state.Reset(effectOwner);
        }

        ForChildren(go, child => Reset(child, effectOwner));
    }

    /// <summary>The object's live effect state (initialised with <paramref name="graphic"/> if it is not yet), a new one on request, or null.</summary>
    public static GuiEffectState? GetEffectState(SceneObject go, Graphic? graphic, bool createIfNotExists)
    {
        ArgumentNullException.ThrowIfNull(go);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is GuiEffectState { Destroyed: false, IsDestroyed: false } existing)
            {
                if (!existing.Initialized && graphic != null)
                {
                    existing.Init(graphic);
                }

                return existing;
            }
        }

        if (!createIfNotExists || graphic == null)
        {
            return null;
        }

        var state = go.AddComponent<GuiEffectState>();
        state.Init(graphic);
        return state;
    }

    /// <summary>
    /// Slides <paramref name="panel"/> towards <paramref name="targetPosition"/>: each frame it moves
    /// the elapsed share of the way that is left, so it slows towards the end; then it lands exactly.
    /// The routine runs on the panel's object.
    /// </summary>
    public static Routine AnimateSlide(RectTransform panel, Vector2 targetPosition, float animationTime, Action? onFinish = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        return panel.SceneObject.Runtime.Routines.Start(Slide(panel, targetPosition, animationTime, onFinish), panel.SceneObject);
    }

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        s_instance = this;
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private static Material CreateDesaturateMaterial()
    {
        var material = new Material("UI Desaturate");
        material.SetFloat(Graphic.c_DesaturateProperty, 1f);
        return material;
    }

    private static void ForChildren(SceneObject go, Action<SceneObject> action)
    {
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            action(children[i].SceneObject);
        }
    }

    private static IEnumerator Slide(RectTransform panel, Vector2 target, float animationTime, Action? onFinish)
    {
        var clock = panel.SceneObject.Runtime.Clock;
        float elapsed = 0f;
        while (elapsed <= animationTime)
        {
            elapsed += clock.DeltaTime;
            float k = animationTime > 0f ? Math.Clamp(elapsed / animationTime, 0f, 1f) : 1f;
            panel.AnchoredPosition = Vector2.Lerp(panel.AnchoredPosition, target, k);
            yield return null;
        }

        panel.AnchoredPosition = target;
        onFinish?.Invoke();
    }
}
