/*
 * Sorts parsed clip property names by target; only MEMBER carries names.
 */
namespace Dreamdig.Engine.Animation;

internal enum ClipPropertyKind
{
    POSITION,
    EULER,
    SCALE,
    ACTIVE,
    COLOR,
    MEMBER,
}
