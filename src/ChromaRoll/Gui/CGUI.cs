using ChromaRoll.Application.Contracts;
using R3;

namespace ChromaRoll.Gui;

/// <summary>The GUI manager's contract in <c>Modules.All</c>: the manager itself, the full-screen fade and its input block.</summary>
public sealed class CGUI : Contract<CGUI>
{
    /// <summary>The GUI manager, set when it starts, before the contract is registered.</summary>
    [Output]
    public ReactiveProperty<IGuiManager?> GuiManager { get; } = new();

    /// <summary>When true, the fade group blocks pointer input while it fades in.</summary>
    [Input]
    public ReactiveProperty<bool> IsFadeEffectBlocking { get; } = new();

    /// <summary>Fades the picture to opaque over the duration in seconds, then runs the callback, if any.</summary>
    [Input]
    public ReactiveCommand<(float Duration, Action? Callback)> DoFadeIn { get; } = new();

    /// <summary>Fades the picture back in over the duration in seconds, then runs the callback, if any.</summary>
    [Input]
    public ReactiveCommand<(float Duration, Action? Callback)> DoFadeOut { get; } = new();
}
