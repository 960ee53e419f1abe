using ChromaRoll.Application;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Objects;
using ChromaRoll.Engine.Rendering;
using ChromaRoll.Gameplay.Configuration;
using ChromaRoll.Managers;

namespace ChromaRoll.Content.Levels;

/// <summary>
/// On a level's root: lights the level in a colour scheme. When enabled it turns on soft fog in the
/// scheme's fog colour and clears the main camera to the scheme's sky; the scheme-coloured objects
/// carry their own colour-scheme infos. The scheme the game has published for the running level
/// wins over the one the level file names, so a level looks the same whichever way it was loaded.
/// </summary>
public sealed class LevelLook : Behaviour
{
    public const float c_FogStart = 28f;
    public const float c_FogEnd = 140f;

    /// <summary>The scheme the level was authored in; used when the game has published none.</summary>
    public Scheme? Scheme { get; set; }

    /// <summary>The scheme in force: the running game's, else the level's own.</summary>
    public Scheme? CurrentScheme => App.Common.Resolve<CGame>()?.CurrentColorScheme.Value ?? Scheme;

    protected override void OnEnabled() => Apply();

    // The main camera may have been made after the level.
    protected override void OnStarted() => Apply();

    public void Apply()
    {
        var scheme = CurrentScheme;
        if (scheme == null)
        {
            return;
        }

        var look = SchemeLook.Of(scheme);
        var settings = SceneObject.Runtime.Rendering.Settings;
        settings.Fog = true;
        settings.FogColor = look.Fog;
        settings.FogStartDistance = c_FogStart;
        settings.FogEndDistance = c_FogEnd;
        settings.AmbientColor = Color.Lerp(new Color(0.55f, 0.55f, 0.6f), look.Sky, 0.25f);
        foreach (var camera in SceneObject.Runtime.Rendering.Cameras)
        {
            if (camera.SceneObject.Tag == "MainCamera")
            {
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.ClearColor = look.Sky;
            }
        }
    }
}
