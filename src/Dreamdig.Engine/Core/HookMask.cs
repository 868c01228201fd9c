/*
 * Bit flags that HookTable combines per component type and LifecycleManager tests when enrolling.
 */
namespace Dreamdig.Engine;

[Flags]
internal enum HookMask
{
    NONE = 0,
    UPDATE = 1,
    FIXED_UPDATE = 2,
    LATE_UPDATE = 4,
    START = 8,
    APP_PAUSE = 16,
    APP_QUIT = 32,
    COLLISION_STAY = 64,
    COLLISION_EXIT = 128,
}
