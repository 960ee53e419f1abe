using ChromaRoll.Application;
using ChromaRoll.Application.Contracts;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Managers;
using ChromaRoll.Managers.Config;
using R3;

namespace ChromaRoll.Tests.Gui.Screens.Cheats;

/// <summary>
/// The real configuration and player-data managers (and the vibration manager when the scene has
/// none), with stand-ins for the contracts whose managers have not published them: the collection
/// and, where no game manager registers, the game flow; the flow's restarts are recorded either way.
/// </summary>
internal sealed class PlayerDataManagers : IDisposable
{
    private readonly CompositeDisposable _registrations = new();

    public PlayerDataManagers(SceneObject parent)
    {
        var config = new SceneObject(parent.Runtime, "MConfig", parent.Transform);
        config.SetActive(false);
        config.AddComponent<MConfig>().Assign(ConfigLoader.Load(ConfigLoader.DefaultFolder));
        config.SetActive(true);
        if (Modules.All.Resolve<CVibrationsManager>() == null)
        {
            ManagersSceneBuilder.Vibrations(parent.Transform, ConfigLoader.LoadVibrations());
        }

        if (App.Common.Resolve<CData>() == null)
        {
            ManagersSceneBuilder.Data(parent.Transform);
        }

        var standIns = new SceneObject(parent.Runtime, "Stand-ins", parent.Transform);
        if (App.Common.Resolve<CCollection>() == null)
        {
            _registrations.Add(App.Common.Register(standIns.Get<CCollection>(string.Empty)));
        }

        // The production scene's game manager registers once the collection is there; elsewhere a stand-in plays its part.
        if (App.Common.Resolve<CGame>() is { } game)
        {
            Game = game;
        }
        else
        {
            Game = standIns.Get<CGame>(string.Empty);
            _registrations.Add(App.Common.Register(Game));
        }

        _registrations.Add(Game.RestartLevel.Subscribe(Restarts.Add));
        Data = App.Common.Resolve<CData>() ?? throw new InvalidOperationException("MData registered no CData.");
        _registrations.Add(Data.ResetData.Subscribe(_ => Resets++));
    }

    public CData Data { get; }

    public CGame Game { get; }

    public List<bool> Restarts { get; } = new();

    public int Resets { get; private set; }

    public void Dispose() => _registrations.Dispose();
}
