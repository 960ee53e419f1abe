namespace ChromaRoll.Ecs;

/// <summary>A system marker: an execution order, clamped to -50..50 and offset by 200. Nothing at run time reads it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class SystemExecutionOrderAttribute : Attribute
{
    public const int c_MinOrder = -50;
    public const int c_MaxOrder = 50;
    public const int c_Offset = 200;

    public SystemExecutionOrderAttribute(int executionOrder) =>
        ExecutionOrder = Math.Clamp(executionOrder, c_MinOrder, c_MaxOrder) + c_Offset;

    /// <summary>150 to 250.</summary>
    public int ExecutionOrder { get; }
}
