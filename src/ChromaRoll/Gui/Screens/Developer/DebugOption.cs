using System.Reflection;

namespace ChromaRoll.Gui.Screens.Developer;

/// <summary>One operation listed on the debug options panel.</summary>
public sealed record DebugOption(string Category, string Name, MethodInfo Method);
