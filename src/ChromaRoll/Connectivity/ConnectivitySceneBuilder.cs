using ChromaRoll.Engine.Objects;

namespace ChromaRoll.Connectivity;

/// <summary>
/// Makes the scene objects of the network manager, the offline bonus and the notification
/// settings, as the production scene holds them; each starts when its object is enabled.
/// </summary>
public static class ConnectivitySceneBuilder
{
    public static (NetworkManager Network, OfflineBonusX OfflineBonus, NotificationManager Notifications) Build(Transform parent, ConnectivitySettings settings)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(settings);
        var networkObject = Child(parent, "NetworkManager");
        var network = networkObject.AddComponent<NetworkManager>();
        network.Assign(settings.Network);
        networkObject.SetActive(true);

        var bonusObject = Child(parent, "OfflineBonusX");
        var bonus = bonusObject.AddComponent<OfflineBonusX>();
        bonus.Config = settings.OfflineBonus;
        bonusObject.SetActive(true);

        var notificationsObject = Child(parent, "NotificationManager");
        var notifications = notificationsObject.AddComponent<NotificationManager>();
        notifications.Assign(settings.Notifications);
        notificationsObject.SetActive(true);
        return (network, bonus, notifications);
    }

    private static SceneObject Child(Transform parent, string name)
    {
        var sceneObject = new SceneObject(parent.SceneObject.Runtime, name, parent);
        sceneObject.SetActive(false);
        return sceneObject;
    }
}
