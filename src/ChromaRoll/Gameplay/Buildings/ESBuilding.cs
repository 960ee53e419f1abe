/*
 * Switches off the intact model of each building entity when the destruction event fires: enabling
 * subscribes the handler, disabling removes it.
 */
using ChromaRoll.Common.Events;
using ChromaRoll.Ecs;

namespace ChromaRoll.Gameplay.Buildings;

/// <summary>Hides every building's intact model when the destruction stage starts, leaving its chunks in its place.</summary>
[OnEntitiesWithComponents(typeof(CBuilding))]
public sealed class ESBuilding : OnEntitySystem
{
    /// <summary>
    /// Held in a field so that StopListening receives the same delegate StartListening was given.
    /// </summary>
    private readonly Action _onDestructionStart;
    private bool _listening;

    public ESBuilding() => _onDestructionStart = OnDestructionStart;

    protected override ValueTask OnSystemEnable()
    {
        EventManager.StartListening(Events.Destruction_Stage_Start, _onDestructionStart);
        _listening = true;
        return ValueTask.CompletedTask;
    }

    protected override void OnSystemDisable()
    {
        // Unsubscribes only after a completed subscription, so a repeated disable does nothing.
        if (_listening)
        {
            _listening = false;
            EventManager.StopListening(Events.Destruction_Stage_Start, _onDestructionStart);
        }
    }

    private void OnDestructionStart()
    {
        foreach (var entity in AffectedEntities)
        {
            // Buildings with no intact model set are skipped.
            entity.EComponent<CBuilding>()?.MainBuilding?.SceneObject.SetActive(false);
        }
    }
}
