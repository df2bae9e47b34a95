/*
 * Bit set in which Component.FlagsOf records the per-frame methods a type overrides.
 */
namespace Pawbloom.Platform;

[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    OnGUI = 4,
}
