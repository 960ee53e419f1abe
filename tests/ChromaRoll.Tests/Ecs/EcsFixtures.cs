/*
 * Supplies small components and recording systems for the entity-component tests. Components carry
 * little or no behaviour, while the systems derive from RecordingSystem, which logs registrations
 * and counts updates; the attributes on each system decide which entities and tags it answers to.
 * Some systems also replace the enable or register step to wait, fail or hold a subscription.
 */
using ChromaRoll.Ecs;
using R3;

namespace ChromaRoll.Tests.Ecs;

/// <summary>Components and systems the entity-component tests share.</summary>
public static class EcsFixtures
{
    public sealed class CBall : EntityComponent<CBall>
    {
        public List<string> Calls { get; } = new();

        protected override void OnComponentCreation() => Calls.Add("creation");

        protected override void OnComponentEnable() => Calls.Add("enable");

        protected override void OnComponentDisable() => Calls.Add("disable");
    }

    public sealed class CShield : EntityComponent<CShield>
    {
    }

    public sealed class CGhost : EntityComponent<CGhost>
    {
    }

    /// <summary>
    /// Sits between EntityComponent and a concrete class, so tests can show that a lookup by this
    /// base type does not find a CCube.
    /// </summary>
    public abstract class CShapeBase<T> : EntityComponent<T> where T : CShapeBase<T>
    {
    }

    public sealed class CCube : CShapeBase<CCube>
    {
    }

    /// <summary>Records what the framework tells it, with the frame and the loop phase of each call.</summary>
    public abstract class RecordingSystem : OnEntitySystem
    {
        public List<string> Calls { get; } = new();

        /// <summary>
        /// A function rather than a value, so the scope is looked up at the moment of each call;
        /// when it is unset, entries carry no stamp.
        /// </summary>
        public Func<EngineScope>? Scope { get; set; }

        public int Updates { get; private set; }

        public int FixedUpdates { get; private set; }

        public int LateUpdates { get; private set; }

        /// <summary>
        /// Opens the inherited set of affected entities to the tests.
        /// </summary>
        public OrderedSet<Entity> Affected => AffectedEntities;

        public Action<Entity>? WhenRegistered { get; set; }

        protected override void OnEntityRegistered(Entity entity)
        {
            Calls.Add($"+{entity.SceneObject.Name}{Stamp()}");
            // Runs after the entry is logged, so whatever the callback triggers is recorded behind
            // the registration that caused it.
            WhenRegistered?.Invoke(entity);
        }

        protected override void OnEntityUnregistered(Entity entity) => Calls.Add($"-{entity.SceneObject.Name}{Stamp()}");

        protected override void OnSystemUpdate() => Updates++;

        protected override void OnSystemFixedUpdate() => FixedUpdates++;

        protected override void OnSystemLateUpdate() => LateUpdates++;

        protected override void OnSystemDisable() => Calls.Add("disable");

        private string Stamp()
        {
            var scope = Scope?.Invoke();
            return scope == null ? string.Empty : $"@{scope.Frame}:{scope.Phase}";
        }
    }

    [OnEntitiesWithComponents(typeof(CBall))]
    public sealed class ESBall : RecordingSystem
    {
    }

    [OnEntitiesWithComponents(typeof(CBall))]
    [OnEntitiesWithoutComponents(typeof(CGhost))]
    [SystemTags("gameplay", "ball")]
    public sealed class ESSolidBall : RecordingSystem
    {
    }

    [OnEntitiesWithComponents(typeof(CShield))]
    [SystemTags("gameplay")]
    public sealed class ESShield : RecordingSystem
    {
    }

    /// <summary>
    /// Names no component condition, only a tag.
    /// </summary>
    [SystemTags("ui")]
    public sealed class ESEverything : RecordingSystem
    {
    }

    /// <summary>Waits in OnSystemEnable for a gate the test opens; one gate per enable.</summary>
    [OnEntitiesWithComponents(typeof(CBall))]
    [SystemTags("gated")]
    public sealed class ESGated : RecordingSystem
    {
        public List<TaskCompletionSource> Gates { get; } = new();

        protected override async ValueTask OnSystemEnable()
        {
            // A plain completion source runs its continuation inline when no synchronisation
            // context is captured, so opening the gate finishes the enable on the test's own
            // thread.
            var gate = new TaskCompletionSource();
            Gates.Add(gate);
            // Logged before the wait and numbered from 1, so a test can see that an enable has
            // begun while its gate is still shut.
            Calls.Add($"enable#{Gates.Count}");
            await gate.Task;
        }
    }

    [OnEntitiesWithComponents(typeof(CBall))]
    public sealed class ESFailing : RecordingSystem
    {
        /// <summary>
        /// The failure arrives through the returned task and is not thrown by the call itself.
        /// </summary>
        protected override ValueTask OnSystemEnable() => ValueTask.FromException(new InvalidOperationException("contract missing"));
    }

    /// <summary>Holds one subscription per affected entity that reports its own disposal.</summary>
    [OnEntitiesWithComponents(typeof(CBall))]
    public sealed class ESSubscribing : RecordingSystem
    {
        protected override void OnEntityRegistered(Entity entity)
        {
            // Keeps the base log entry, so the registration and the later disposal appear in one
            // list.
            base.OnEntityRegistered(entity);
            var name = entity.SceneObject.Name;
            Disposable.Create(() => Calls.Add($"disposed {name}")).AddToEntityDisposable(this, entity);
        }
    }
}
