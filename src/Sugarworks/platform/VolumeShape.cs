/*
 * Selects whether a volume is computed and tested as box or sphere.
 */
namespace Sugarworks.Platform;

public enum VolumeShape
{
    Box,
    Sphere,
}
