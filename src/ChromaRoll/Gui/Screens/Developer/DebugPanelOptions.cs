using System.ComponentModel;
using ChromaRoll.Engine;

namespace ChromaRoll.Gui.Screens.Developer;

/// <summary>
/// The game's entries on the debug options panel: every public operation without parameters
/// declared here is listed, under its <see cref="CategoryAttribute"/>.
/// </summary>
public sealed class DebugPanelOptions : INotifyPropertyChanged
{
    public const string c_UtilitiesCategory = "Utilities";
    public const string c_PanelCategory = "Panel";

    private static readonly Lazy<DebugPanelOptions> s_current = new(() => new DebugPanelOptions());

    private readonly bool _showNewArsenal = true;

    private DebugPanelOptions()
    {
    }

    public static DebugPanelOptions Current => s_current.Value;

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The panel that lists these options while it is open; it hides itself on <see cref="Close"/>.</summary>
    internal DebugOptionsPanel? Panel { get; set; }

    /// <summary>Held; nothing reads it.</summary>
    internal bool ShowNewArsenal => _showNewArsenal;

    public void OnPropertyChanged(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));

    /// <summary>Hides the debug options panel.</summary>
    [Category(c_PanelCategory)]
    public void Close() => Panel?.Hide();

    /// <summary>Deletes every key of the preferences store; the running game keeps its values in memory.</summary>
    [Category(c_UtilitiesCategory)]
    public void ClearStoredPreferences()
    {
        var preferences = EngineRuntime.Current.Preferences;
        preferences.DeleteAll();
        preferences.Save();
    }
}
