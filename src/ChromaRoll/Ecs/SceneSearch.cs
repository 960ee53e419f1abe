/*
 * Looks through the root objects of the persistent scene first and then of each loaded scene in
 * list order, and returns the first live match, or null when no root yields one.
 */
using ChromaRoll.Engine;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Ecs;

/// <summary>Finds a live component on an active object of any loaded scene, the persistent one included.</summary>
internal static class SceneSearch
{
    public static T? FindActive<T>(EngineRuntime runtime) where T : Component
    {
        var scenes = runtime.Scenes;
        var found = FindIn(scenes.PersistentScene.RootObjects);
        // The null test in the loop condition ends the search at the first hit, so a match in the
        // persistent scene wins.
        for (int i = 0; found == null && i < scenes.LoadedScenes.Count; i++)
        {
            found = FindIn(scenes.LoadedScenes[i].RootObjects);
        }

        return found;

        static T? FindIn(IReadOnlyList<SceneObject> roots)
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var match = roots[i].GetComponentInChildren<T>();
                if (match is { IsAlive: true })
                {
                    return match;
                }
            }

            return null;
        }
    }
}
