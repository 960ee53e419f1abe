using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Animation;

/// <summary>A clip bound to the objects under one root: resolves paths once, then samples without allocating.</summary>
internal sealed class ClipSampler
{
    private readonly SceneObject?[] _targets;
    private readonly Action<SceneObject, float>[] _setters;

    public ClipSampler(AnimationClip clip, SceneObject root)
    {
        Clip = clip;
        var bindings = clip.Bindings;
        _targets = new SceneObject?[bindings.Count];
        _setters = new Action<SceneObject, float>[bindings.Count];
        for (int i = 0; i < bindings.Count; i++)
        {
            var path = bindings[i].Path;
            _targets[i] = string.IsNullOrEmpty(path) ? root : root.Transform.Find(path)?.SceneObject;
            _setters[i] = AnimationProperties.Setter(bindings[i].Property);
        }
    }

    public AnimationClip Clip { get; }

    /// <summary>Applies every curve at <paramref name="time"/> seconds; bindings whose object is missing are skipped.</summary>
    public void Sample(float time)
    {
        var bindings = Clip.Bindings;
        for (int i = 0; i < _targets.Length; i++)
        {
            var target = _targets[i];
            if (target is { IsDestroyed: false })
            {
                _setters[i](target, bindings[i].Curve.Evaluate(time));
            }
        }
    }
}
