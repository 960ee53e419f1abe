using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Gui.Effects;

/// <summary>Destroys its object once the particle system on it has finished playing.</summary>
public sealed class DestroyAfterPlay : Behaviour
{
    public ParticleSystem? Ps { get; private set; }

    protected override void OnStarted() => Ps = GetComponent<ParticleSystem>();

    protected override void OnFrame()
    {
        if (Ps is { IsAlive: true, IsStopped: true })
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
