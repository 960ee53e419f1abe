using ChromaRoll.Engine.Input;
using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Gui;

/// <summary>Raises <see cref="OnBackButton"/> in every frame in which the device's back button (Escape) went down, unless processing is off.</summary>
public sealed class BackButtonListener : Behaviour
{
    public event Action? OnBackButton;

    public bool DisableProcessing { get; set; }

    protected override void OnFrame()
    {
        if (!DisableProcessing && SceneObject.Runtime.Input.GetKeyDown(Key.Escape))
        {
            OnBackButton?.Invoke();
        }
    }
}
