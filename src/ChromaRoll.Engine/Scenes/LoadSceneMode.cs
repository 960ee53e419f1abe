namespace ChromaRoll.Engine.Scenes;

public enum LoadSceneMode
{
    /// <summary>Unload every other scene (persistent objects stay), then load.</summary>
    Single,

    /// <summary>Load beside the scenes already loaded.</summary>
    Additive,
}
