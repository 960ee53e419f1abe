using System.Text.Json.Serialization;
using ChromaRoll.Engine.Graphics;
using ChromaRoll.Engine.Rendering;

namespace ChromaRoll.Gameplay.Configuration;

/// <summary>A level's colour scheme: its number, background and fog colour.</summary>
public sealed record Scheme
{
    private Material? _bg;

    /// <summary>The scheme's number; levels pick schemes by position, this only selects materials of scheme-dependent objects.</summary>
    public int Id { get; init; }

    /// <summary>The authored colour of the background material.</summary>
    [JsonPropertyName("bg")]
    [JsonRequired]
    public Color BgColor { get; init; }

    /// <summary>The background material, built once from <see cref="BgColor"/> and shared by whoever shows this scheme.</summary>
    [JsonIgnore]
    public Material Bg => _bg ??= new Material(BgColor, $"Scheme {Id} background") { Lit = false };

    [JsonRequired]
    public Color FogColor { get; init; }
}
