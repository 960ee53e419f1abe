using ChromaRoll.Application.Contracts;

namespace ChromaRoll.Application;

/// <summary>The container of the shared modules: input, GUI, vibration, quality, shader warm-up, network, offline bonus.</summary>
public static class Modules
{
    public static Container All { get; } = new();
}
