/*
 * Holds one name as an immutable value, compared by content.
 */
namespace ChromaRoll.Application.Markers;

public sealed record NewUICreationParams(string Name);
