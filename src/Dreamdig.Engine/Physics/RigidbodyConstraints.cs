namespace Dreamdig.Engine.Physics;

/// <summary>Axes along or about which a body may not move. Axes are world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    NONE = 0,
    FREEZE_POSITION_X = 1 << 1,
    FREEZE_POSITION_Y = 1 << 2,
    FREEZE_POSITION_Z = 1 << 3,
    FREEZE_ROTATION_X = 1 << 4,
    FREEZE_ROTATION_Y = 1 << 5,
    FREEZE_ROTATION_Z = 1 << 6,
    FREEZE_POSITION = FREEZE_POSITION_X | FREEZE_POSITION_Y | FREEZE_POSITION_Z,
    FREEZE_ROTATION = FREEZE_ROTATION_X | FREEZE_ROTATION_Y | FREEZE_ROTATION_Z,
    FREEZE_ALL = FREEZE_POSITION | FREEZE_ROTATION,
}
