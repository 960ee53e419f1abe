namespace ChromaRoll.Engine.Objects;

/// <summary>
/// Marks a sealed step-hook override that only closes the hook to subclasses and does nothing;
/// the loop does not dispatch it. Ignored on an override that is not sealed.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class ClosedHookAttribute : Attribute
{
}
