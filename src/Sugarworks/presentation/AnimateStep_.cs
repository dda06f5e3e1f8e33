using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>Bobs a tutorial marker between its authored height and a local height of 0.5, forever.</summary>
public sealed class AnimateStep_ : Behaviour
{
    const float BobHeight = 0.5f;
    const float BobSeconds = 0.5f;

    protected override void OnStart() =>
        Scene.Tweens.MoveLocalAxis(Transform, Axis.Y, BobHeight, BobSeconds).SetEase(Ease.InOutQuad).PingPongForever();
}
