namespace ChromaRoll.Engine.Animation;

/// <summary>Stable hashes of state and trigger names (FNV-1a over UTF-16 code units).</summary>
public static class AnimatorHash
{
    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return (int)hash;
        }
    }
}
