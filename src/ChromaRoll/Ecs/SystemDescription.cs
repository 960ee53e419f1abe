/*
 * Turns the marker attributes on a system class into plain arrays and a nullable order, and caches
 * the result by class. Callers go through Of, which runs the private constructor only on a cache
 * miss; the constructor sorts the markers by kind and drops repeats. Bad types are logged and left
 * out instead of thrown, so one wrong entry doesn't cost the class its other markers.
 */
using System.Reflection;
using ChromaRoll.Common.Logging;

namespace ChromaRoll.Ecs;

/// <summary>What the markers of one system class say, read once per class (markers on base classes count).</summary>
internal sealed class SystemDescription
{
    private static readonly Dictionary<Type, SystemDescription> s_byType = new();

    private SystemDescription(Type systemType)
    {
        var required = new List<Type>();
        var excluded = new List<Type>();
        var tags = new List<string>();
        var systems = new List<Type>();
        // With inheritance on, repeatable markers from base classes come along with the class's
        // own, so the lists hold the union: tags "a" and "b" on the base and "b" and "c" on the
        // class give three tags.
        foreach (var attribute in systemType.GetCustomAttributes(inherit: true))
        {
            switch (attribute)
            {
                case OnEntitiesWithComponentsAttribute with:
                    AddComponents(systemType, with.RequiredComponents, required);
                    break;
                case OnEntitiesWithoutComponentsAttribute without:
                    AddComponents(systemType, without.ExcludedComponents, excluded);
                    break;
                case SystemTagsAttribute tagged:
                    foreach (var tag in tagged.Tags)
                    {
                        // The comparison is case-sensitive, so "Boss" and "boss" stay two tags;
                        // null tags are dropped without a log.
                        if (tag != null && !tags.Contains(tag))
                        {
                            tags.Add(tag);
                        }
                    }

                    break;
                case RequireAnotherSystemsAttribute requires:
                    foreach (var type in requires.RequiredSystems)
                    {
                        if (type == null || !typeof(OnEntitySystem).IsAssignableFrom(type))
                        {
                            TarveloLog.LogErrorFormat("[EntitySystem]: {0} requires {1}, which is not an entity system; ignored.", systemType.Name, type?.Name ?? "null");
                        }
                        else if (!systems.Contains(type))
                        {
                            systems.Add(type);
                        }
                    }

                    break;
            }
        }

        RequiredComponents = required.ToArray();
        ExcludedComponents = excluded.ToArray();
        Tags = tags.ToArray();
        RequiredSystems = systems.ToArray();
        // The value arrives already clamped and offset by the attribute: a marker of 80 reads 250
        // here. Null means that neither the class nor a base carries the marker.
        ExecutionOrder = systemType.GetCustomAttribute<SystemExecutionOrderAttribute>(inherit: true)?.ExecutionOrder;
    }

    public Type[] RequiredComponents { get; }

    public Type[] ExcludedComponents { get; }

    public string[] Tags { get; }

    public Type[] RequiredSystems { get; }

    public int? ExecutionOrder { get; }

    public static SystemDescription Of(Type systemType)
    {
        if (!s_byType.TryGetValue(systemType, out var description))
        {
            description = new SystemDescription(systemType);
            // Stored only after the constructor returns, so a constructor that throws leaves no
            // entry and the next call tries again.
            s_byType[systemType] = description;
        }

        return description;
    }

    /// <summary>Adds entity component classes once each; anything else is reported and skipped.</summary>
    internal static void AddComponents(Type systemType, IEnumerable<Type>? types, ICollection<Type> into)
    {
        // A null list counts as no filter and is not reported, unlike a null entry inside a list.
        if (types == null)
        {
            return;
        }

        foreach (var type in types)
        {
            if (type == null || !typeof(EntityComponent).IsAssignableFrom(type))
            {
                TarveloLog.LogErrorFormat("[EntitySystem]: {0} filters on {1}, which is not an entity component; ignored.", systemType.Name, type?.Name ?? "null");
            }
            else if (!into.Contains(type))
            {
                // The target is shared by all markers of one kind, so this also drops a type that
                // an earlier marker named.
                into.Add(type);
            }
        }
    }
}
