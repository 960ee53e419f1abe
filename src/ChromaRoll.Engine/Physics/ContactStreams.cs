using R3;

namespace ChromaRoll.Engine.Physics;

/// <summary>
/// The trigger-enter, trigger-exit and collision-enter streams of one collider or body, made on
/// first subscription so bodies nobody listens to cost nothing; completed when the owner is destroyed.
/// </summary>
internal sealed class ContactStreams
{
    private Subject<Collider>? _triggerEnter;
    private Subject<Collider>? _triggerExit;
    private Subject<Collision>? _collisionEnter;

    public Observable<Collider> TriggerEnter => _triggerEnter ??= new Subject<Collider>();

    public Observable<Collider> TriggerExit => _triggerExit ??= new Subject<Collider>();

    /// <summary>Set once someone asked for collisions: the world then listens to the body's contacts.</summary>
    public bool WantsCollisions => _collisionEnter != null;

    /// <summary>The collision stream; <paramref name="created"/> tells the owner to start listening to contacts.</summary>
    public Observable<Collision> CollisionEnter(out bool created)
    {
        created = _collisionEnter == null;
        return _collisionEnter ??= new Subject<Collision>();
    }

    public void RaiseTriggerEnter(Collider other) => _triggerEnter?.OnNext(other);

    public void RaiseTriggerExit(Collider other) => _triggerExit?.OnNext(other);

    public void RaiseCollisionEnter(in Collision collision) => _collisionEnter?.OnNext(collision);

    public void Complete()
    {
        _triggerEnter?.Dispose(true);
        _triggerExit?.Dispose(true);
        _collisionEnter?.Dispose(true);
    }
}
