using ChromaRoll.Common.Assets;

namespace ChromaRoll.Gui.Screens.Cheats;

/// <summary>Which branches of the cheat tree are unfolded in an editor view; the running game does not read it.</summary>
public sealed class CheatFoldouts : AssetSingleton<CheatFoldouts>
{
    public const string c_Root = "root";

    public List<string> Unfolded { get; set; } = new();

    protected override void OnCreate() => Unfolded = [c_Root];
}
