namespace Sugarworks.Platform;

/// <summary>The easing curves a tween can follow.</summary>
public enum Ease
{
    Linear,
    OutCubic,
    InCubic,
    OutBack,
    InSine,
    InOutSine,
    InOutQuad,
    InOutCirc,
    InOutBounce,
}
