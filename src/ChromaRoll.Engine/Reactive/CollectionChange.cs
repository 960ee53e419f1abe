namespace ChromaRoll.Engine.Reactive;

/// <summary>One change of a <see cref="ReactiveCollection{T}"/>: the index, and the old and new values where they apply.</summary>
public readonly record struct CollectionChange<T>(int Index, T OldValue, T NewValue);
