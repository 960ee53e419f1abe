/*
 * Gives two kinds of zone the fixed numbers 0 and 1.
 */
namespace ChromaRoll.Gameplay;

public enum ZoneCode
{
    Grow = 0,
    Shrink = 1,
}
