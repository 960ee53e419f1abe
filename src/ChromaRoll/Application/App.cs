using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Application;

/// <summary>The production scene's root: holds the container of the game's own managers.</summary>
public sealed class App : Behaviour
{
    private SceneObject? _systems;

    /// <summary>Contracts of the game's managers: configuration, player data, collection, sound, rate-us, game flow.</summary>
    public static Container Common { get; } = new();

    /// <summary>The parent of the production scene's systems, set when the App object is created.</summary>
    public static SceneObject? Systems { get; private set; }

    public SceneObject? SystemsRoot { get => _systems; set => _systems = value; }

    protected override void OnCreated() => Systems = _systems;
}
