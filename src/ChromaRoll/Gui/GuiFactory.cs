using ChromaRoll.Common.Logging;
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Pools;

namespace ChromaRoll.Gui;

/// <summary>
/// Turns a controller class into a live scene object: spawns the "GuiPool" template named like the
/// class (the last dot-separated piece of its full name). Placing and setting up the object is the
/// GUI manager's work.
/// </summary>
public class GuiFactory
{
    public const string c_PoolName = "GuiPool";
    public const string c_ModalTemplateName = "Modal";

    private readonly SpawnPool _pool;
    private readonly Dictionary<Type, SceneObject> _reusingObjects;

    public GuiFactory()
        : this(EngineRuntime.Current)
    {
    }

    public GuiFactory(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _pool = runtime.Pools[c_PoolName];
        _reusingObjects = new Dictionary<Type, SceneObject>();
    }

    /// <summary>The "GuiPool" spawn pool the factory spawns from.</summary>
    public SpawnPool Pool => _pool;

    /// <summary>Objects kept per controller type for factories that reuse them; this factory leaves it empty.</summary>
    protected IDictionary<Type, SceneObject> ReusingObjects => _reusingObjects;

    /// <summary>A new scene object for the controller class <typeparamref name="T"/>, or null when the pool holds no such template.</summary>
    public virtual SceneObject? CreateGuiObject<T>() => CreateGuiObject(typeof(T));

    /// <summary>A new scene object for <paramref name="guiType"/>, or null (logged) when the pool holds no such template.</summary>
    public virtual SceneObject? CreateGuiObject(Type guiType)
    {
        ArgumentNullException.ThrowIfNull(guiType);
        string fullName = guiType.FullName ?? guiType.Name;
        return Spawn(TemplateNameOf(fullName), fullName);
    }

    /// <summary>A new modal backdrop: the pool's "Modal" template.</summary>
    public virtual SceneObject? CreateModalObject() => Spawn(c_ModalTemplateName, c_ModalTemplateName);

    /// <summary>The template name for a full type name: the piece after its last dot.</summary>
    public static string TemplateNameOf(string fullTypeName)
    {
        ArgumentNullException.ThrowIfNull(fullTypeName);
        int dot = fullTypeName.LastIndexOf('.');
        return dot < 0 ? fullTypeName : fullTypeName[(dot + 1)..];
    }

    private SceneObject? Spawn(string templateName, string typeName)
    {
        var instance = _pool.Spawn(templateName);
        if (instance == null)
        {
            TarveloLog.LogErrorFormat("No such gui in GuiPool: {0}", typeName);
        }

        return instance;
    }
}
