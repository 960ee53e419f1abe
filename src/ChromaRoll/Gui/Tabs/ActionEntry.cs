using System.Reflection;

namespace ChromaRoll.Gui.Tabs;

/// <summary>
/// An authored parameterless callback named by an object and one of its methods. A method that
/// cannot be found or bound leaves <see cref="Action"/> empty.
/// </summary>
public sealed class ActionEntry
{
    private string _method = string.Empty;
    private List<string> _candidates = new();
    private Action? _action;

    public ActionEntry()
    {
    }

    public ActionEntry(object? target, string method, object? component = null)
    {
        Target = target;
        _method = method ?? string.Empty;
        Component = component;
    }

    public object? Target { get; set; }

    public object? Component { get; set; }

    public string Method
    {
        get => _method;
        set => _method = value ?? string.Empty;
    }

    /// <summary>Method names offered to the author; not read at run time.</summary>
    public List<string> Candidates
    {
        get => _candidates;
        set => _candidates = value ?? new List<string>();
    }

    /// <summary>The bound callback, or null.</summary>
    public Action? Action => _action;

    /// <summary>Binds the instance method named <see cref="Method"/> (public or not, without parameters) of the component, or else of the target.</summary>
    public void BindCallback()
    {
        _action = null;
        var owner = Component ?? Target;
        if (owner == null || string.IsNullOrEmpty(_method))
        {
            return;
        }

        var method = owner.GetType().GetMethod(_method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null || method.ReturnType != typeof(void))
        {
            return;
        }

        _action = Delegate.CreateDelegate(typeof(Action), owner, method, throwOnBindFailure: false) as Action;
    }
}
