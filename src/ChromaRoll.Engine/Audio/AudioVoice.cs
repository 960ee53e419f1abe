namespace ChromaRoll.Engine.Audio;

/// <summary>A handle to one playing sound in a backend; 0 is no voice.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static AudioVoice None => default;

    public bool IsNone => Id == 0;
}
