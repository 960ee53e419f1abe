/*
 * Creates the static and dynamic canvases and the animated screens that the canvas tests work on.
 * Both canvas kinds go through one generic builder, which describes the object as a template and
 * instantiates it, so the canvas component wakes with its neighbours already present. The screen
 * helper sets up an animator stopped at a chosen point of a state.
 */
using ChromaRoll.Engine;
using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Templates;
using ChromaRoll.Engine.UI;
using ChromaRoll.Gui.Canvases;

namespace ChromaRoll.Tests.Gui.Canvases;

/// <summary>Canvas objects as the production scene authors them, built at once so their components wake together.</summary>
internal static class CanvasObjects
{
    public static StaticCanvas Static(EngineRuntime runtime, bool withScaler = true, CanvasScaleMode mode = CanvasScaleMode.ConstantPixelSize) =>
        Build<StaticCanvas>(runtime, "StaticCanvas", withScaler, mode);

    public static DynamicCanvas Dynamic(EngineRuntime runtime) => Build<DynamicCanvas>(runtime, "DynamicCanvas", true, CanvasScaleMode.ConstantPixelSize);

    /// <summary>A screen under <paramref name="parent"/> whose animator is frozen (disabled) in <paramref name="state"/> at <paramref name="normalizedTime"/>.</summary>
    public static Animator Screen(Transform parent, string state, float normalizedTime, bool loop = false, float speed = 1f)
    {
        var screen = new SceneObject(parent.SceneObject.Runtime, "Screen", parent);
        var animator = screen.AddComponent<Animator>();
        // The clip has no curves and lasts two seconds, so a normalized time of 0.5 stands for one
        // second in at normal speed.
        var clip = new AnimationClip("clip", [], loop, length: 2f);
        animator.Controller = new AnimatorController("Idle",
        [
            new AnimatorState("Idle", null),
            new AnimatorState("Open", clip, speed),
            new AnimatorState("Close", clip, speed),
            new AnimatorState("Shake", clip, speed),
        ]);
        // The state must be played before the animator is switched off; once disabled, it no
        // longer advances and keeps the given time.
        animator.Play(state, normalizedTime);
        animator.Enabled = false;
        return animator;
    }

    private static T Build<T>(EngineRuntime runtime, string name, bool withScaler, CanvasScaleMode mode) where T : CanvasBase, new()
    {
        var root = new Template(name, root =>
        {
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>();
            // Leaving out the scaler lets a test see how a canvas behaves when it looks for one
            // and finds none.
            if (withScaler)
            {
                root.AddComponent<CanvasScaler>().UiScaleMode = mode;
            }

            root.AddComponent<CanvasGroup>();
            root.AddComponent<T>();
        }).Instantiate(runtime);
        return root.GetComponent<T>()!;
    }
}
