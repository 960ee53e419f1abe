/*
 * Tells a CourseItem's reader which sort of track object it describes.
 */
namespace ChromaRoll.Gameplay.Autoplay;

internal enum CourseItemKind
{
    Collectable = 0,
    Gate = 1,
    Tree = 2,
    DeathZone = 3,
}
