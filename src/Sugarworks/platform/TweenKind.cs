/*
 * Selects how TweenRunner captures a tween's start and applies each step.
 */
namespace Sugarworks.Platform;

internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    LocalAxis,
    Rotation,
    RotateAround,
    LocalScale,
    LocalScaleAxis,
    Value,
    FollowPosition,
    LocalBezier,
    LocalRotation,
}
