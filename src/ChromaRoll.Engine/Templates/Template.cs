using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Engine.Templates;

/// <summary>
/// A named builder of an object tree. Instantiating builds a fresh tree under a parent, then
/// creates and enables the whole tree at once, so components see a complete tree when they wake.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(EngineRuntime.Current, parent);

    public SceneObject Instantiate(EngineRuntime runtime, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var lifecycle = runtime.Lifecycle;
        lifecycle.BeginHold();
        SceneObject? root = null;
        try
        {
            root = new SceneObject(runtime, Name, parent);
            root.AttachComponent(new TemplateInstance(this));
            _build(root);
        }
        finally
        {
            lifecycle.EndHold(root);
        }

        return root;
    }

    public override string ToString() => Name;
}
