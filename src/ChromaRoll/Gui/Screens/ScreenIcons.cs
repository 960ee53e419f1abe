using System.Numerics;
using ChromaRoll.Engine.Graphics;

namespace ChromaRoll.Gui.Screens;

/// <summary>
/// The settings menu's own white icons, which the screen kit does not hold, drawn once in code with
/// soft edges: a speaker and a phone shaking. Images tint them.
/// </summary>
internal static class ScreenIcons
{
    private const int c_Size = 128;

    private static Sprite? s_speaker;
    private static Sprite? s_phone;

    public static Sprite Speaker => s_speaker ??= Draw("Speaker", SpeakerCoverage);

    public static Sprite Phone => s_phone ??= Draw("Phone", PhoneCoverage);
    // Signed distances in texels, positive inside; coverage is their clamp over one texel.
    private static float SpeakerCoverage(Vector2 p)
    {
        float box = Math.Min(Math.Min(p.X + 48f, -16f - p.X), Math.Min(p.Y + 18f, 18f - p.Y));
        float horn = Math.Min(Math.Min(p.X + 20f, 12f - p.X), ((p.X + 20f) * 0.9f) + 18f - MathF.Abs(p.Y));
        float body = Math.Max(box, horn);
        float r = new Vector2(p.X - 8f, p.Y).Length();
        float wave = Math.Min(Math.Min(8f - MathF.Abs(r - 36f), Math.Min(p.X - 22f, 40f - MathF.Abs(p.Y) * 1.2f)), 8f);
        float wave2 = Math.Min(8f - MathF.Abs(r - 56f), Math.Min(p.X - 30f, 56f - MathF.Abs(p.Y) * 1.2f));
        return Math.Max(body, Math.Max(wave, wave2));
    }

    private static float PhoneCoverage(Vector2 p)
    {
        float body = Math.Min(Math.Min(p.X + 26f, 26f - p.X), Math.Min(p.Y + 48f, 48f - p.Y));
        float screen = Math.Min(Math.Min(p.X + 16f, 16f - p.X), Math.Min(p.Y + 32f, 36f - p.Y));
        float frame = Math.Min(body, -screen);
        float left = Math.Min(6f - MathF.Abs(p.X + 44f), 24f - MathF.Abs(p.Y));
        float right = Math.Min(6f - MathF.Abs(p.X - 44f), 24f - MathF.Abs(p.Y));
        return Math.Max(frame, Math.Max(left, right));
    }

    private static Sprite Draw(string name, Func<Vector2, float> distance)
    {
        var texture = new Texture(c_Size, c_Size, $"Icon {name}");
        var pixels = texture.Pixels;
        float half = c_Size / 2f;
        for (int y = 0; y < c_Size; y++)
        {
            for (int x = 0; x < c_Size; x++)
            {
                // Texture rows run from the top; the shapes are drawn with y up.
                var p = new Vector2(x + 0.5f - half, half - (y + 0.5f));
                float coverage = Math.Clamp(distance(p) + 0.5f, 0f, 1f);
                int i = ((y * c_Size) + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255f);
            }
        }

        texture.MarkChanged();
        return new Sprite(texture, name);
    }
}
