/*
 * Numbers double as indexes into PlayerConfig.Colors, so keep them contiguous from 0.
 */
namespace ChromaRoll.Gameplay;

public enum ColorCode
{
    Yellow = 0,
    Blue = 1,
    Red = 2,
}
