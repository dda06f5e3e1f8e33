using System.Numerics;
using Sugarworks.Content;
using Sugarworks.Game;
using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Benchmarks;

/// <summary>
/// The character on the fresh farm, steered by a pointer drag that circles round the stick's
/// centre, carrying a full stack: joystick, walk, surface snap, animation, arrow, camera follow.
/// Every few seconds the drag is released and pressed again, so the stick's images come and go.
/// </summary>
public sealed class PlayerBenchmark : IBenchmark
{
    const float FrameSeconds = 1f / 60f;
    const float TurnsPerSecond = 0.15f;
    const float DragRadius = 90f;
    const int FramesPerPress = 240;
    static readonly Vector2 PressAt = new(640, 300);

    Scene scene = null!;
    int frame;

    public string Name => "Player: circling drag with a full stack";

    public void Setup()
    {
        scene = new Scene(SceneServices.Recording());
        GameWorld.Build(scene, new GameWorldOptions { Demo = true });
        scene.Begin();
        scene.Tick(FrameSeconds);
        var player = Game_.instance.player;
        var rack = scene.Find("DemoRack")!.GetBehaviour<Shelf_>()!;
        while (player.collectableQuantity <= Game_.instance.upgrades.holdItensValue && rack.GetLastCollectable() is { } box)
            player.GetCollectable(box);
    }

    public void Frame()
    {
        int inPress = frame % FramesPerPress;
        bool held = inPress < FramesPerPress - 1;
        float angle = frame * FrameSeconds * TurnsPerSecond * MathF.Tau;
        var at = inPress == 0 ? PressAt : PressAt + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * DragRadius;
        scene.Input.SetPointer(held, at);
        scene.Tick(FrameSeconds);
        frame++;
    }
}
