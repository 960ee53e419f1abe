namespace ChromaRoll.Engine.Animation;

/// <summary>
/// What an animator is playing. <see cref="NormalizedTime"/> counts whole plays: it passes 1 when a
/// non-looping state has finished and keeps growing for a looping one.
/// </summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => ShortNameHash == AnimatorHash.Of(name);
}
