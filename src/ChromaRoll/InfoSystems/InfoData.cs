namespace ChromaRoll.InfoSystems;

/// <summary>An info and the class it is listed under, as the registry announces it.</summary>
public readonly record struct InfoData(Type InfoType, BaseInfoCore Info);
