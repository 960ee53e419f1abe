using ChromaRoll.Engine.Animation;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.UI.Events;

namespace ChromaRoll.Common.SceneObjects;

/// <summary>A pointer-event trigger with the cached look-ups of <see cref="BaseSceneObject"/>. The engine has no character controller, so there is none to cache.</summary>
public class TriggerSceneObject : EventTrigger
{
    private SceneObject? _cachedSceneObject;
    private Transform? _cachedTransform;
    private Animator? _cachedAnimator;

    public SceneObject CachedSceneObject => _cachedSceneObject ??= SceneObject;

    public Transform CachedTransform => _cachedTransform ??= Transform;

    /// <summary>The object's animator, looked up on first use and again while there is none.</summary>
    public Animator? CachedAnimator => _cachedAnimator is { IsAlive: true } animator ? animator : _cachedAnimator = GetComponent<Animator>();
}
