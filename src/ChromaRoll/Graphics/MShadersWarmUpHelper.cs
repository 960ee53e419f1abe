/*
 * Warms the assigned shader collection and logs how long that took. Enabling the component
 * subscribes to the contract's command, warms at once and only then registers the contract, so
 * whoever resolves it comes after the first attempt. The collection must be assigned before that,
 * which the scene builder does by adding the component while its object is inactive.
 */
using System.Diagnostics;
using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Common.Logging;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using R3;

namespace ChromaRoll.Graphics;

/// <summary>
/// Compiles the authored shader variants once, when first enabled during start-up, so no variant
/// is compiled in the middle of play; publishes <see cref="CShadersWarmUpHelper"/> in <see cref="Modules.All"/>.
/// </summary>
public sealed class MShadersWarmUpHelper : Behaviour
{
    private readonly CompositeDisposable _lifetimeDisposables = new();
    private CShadersWarmUpHelper? _contract;
    private IDisposable? _registration;

    public ShaderVariantCollection? Shaders { get; set; }

    public void WarmUp()
    {
        var shaders = Shaders;
        // A repeated command or enable does nothing once the collection is warm.
        if (shaders == null || shaders.IsWarmedUp)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        shaders.WarmUp(SceneObject.Runtime.Rendering.ShaderWarmUp);
        double elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        TarveloLog.LogFormat("Shaders {0} with variants {1} were warmed. ({2} ms)", shaders.ShaderCount, shaders.VariantCount, elapsed);
    }

    protected override void OnEnabled()
    {
        _contract = this.Get<CShadersWarmUpHelper>(string.Empty);
        _lifetimeDisposables.Add(_contract.WarmUp.Subscribe(this, static (_, helper) => helper.WarmUp()));
        WarmUp();
        Modules.All.RegisterOnce(_contract, ref _registration);
    }

    /// <summary>
    /// Clear ends the subscription but leaves the container usable, so enabling again can subscribe
    /// anew; the registration stays until destruction.
    /// </summary>
    protected override void OnDisabled() => _lifetimeDisposables.Clear();

    protected override void OnDestroyed()
    {
        _lifetimeDisposables.Dispose();
        _registration?.Dispose();
        _registration = null;
    }
}
