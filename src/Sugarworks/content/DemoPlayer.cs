/*
 * Turns input into movement once per frame: OnFrame picks a direction, limits and applies it, then
 * turns the object and bobs its Body. A drag is remembered between frames by dragging and
 * pressStart, and takes over from the stick once it is long enough. Only Body is bobbed, so
 * Transform.Position keeps its height for code that reads it.
 */
using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Content;

/// <summary>
/// The showcase's walker: moves with the keyboard or gamepad stick, or with a drag anywhere on
/// the screen (a floating stick drawn where the press began), turns to face where it goes and
/// bobs while walking. Stays inside the yard.
/// </summary>
public sealed class DemoPlayer : Behaviour
{
    const float Speed = 6f;                  // units per second
    const float TurnDegreesPerSecond = 720f;
    const float StickRadiusShare = 0.08f;    // drag radius as a share of the screen width
    const float BobHeight = 0.12f;
    const float BobPerSecond = 9f;

    public Vector2 YardHalfSize { get; set; } = new(17, 12);
    public Image? StickBase { get; set; }
    public Image? StickKnob { get; set; }
    public Transform? Body { get; set; }

    Vector2 pressStart;
    bool dragging;
    float bobPhase;

    public Vector3 Velocity { get; private set; }

    protected override void OnStart() => ShowStick(false);

    protected override void OnFrame()
    {
        var input = Scene.Input;
        var direction = input.Stick;
        if (input.PointerDown && !input.PointerOverControl)
        {
            dragging = true;
            pressStart = input.PointerPosition;
        }
        // Checked after the press, so a press already released within this frame starts no drag.
        if (!input.PointerHeld) dragging = false;
        if (dragging)
        {
            float radius = StickRadiusShare * input.ScreenWidth;
            var offset = input.PointerPosition - pressStart;
            if (offset.Length() > radius) offset = Vector2.Normalize(offset) * radius;
            // A drag of 4 or less keeps the stick's direction. Past that it sets the speed too: at
            // a screen width of 1000 the radius is 80, so a drag of 40 gives half speed.
            if (offset.Length() > 4) direction = offset / radius;
            if (StickBase != null) StickBase.Offset = pressStart;
            if (StickKnob != null) StickKnob.Offset = pressStart + offset;
        }
        ShowStick(dragging);

        var move = new Vector3(direction.X, 0, direction.Y);
        if (move.LengthSquared() > 1) move = Vector3.Normalize(move);
        Velocity = move * Speed;
        var p = Transform.Position + Velocity * DeltaTime;
        p.X = Math.Clamp(p.X, -YardHalfSize.X, YardHalfSize.X);
        p.Z = Math.Clamp(p.Z, -YardHalfSize.Y, YardHalfSize.Y);
        Transform.Position = p;

        if (move.LengthSquared() > 0.01f)
        {
            var target = Rotations.LookRotation(move);
            float angle = Rotations.Angle(Transform.Rotation, target);
            // The share of the remaining turn that fits in this frame: at 60 frames a second that
            // is 12 degrees, so 90 left gives t = 0.13. A tiny angle goes straight to the target,
            // avoiding a division by zero.
            float t = angle < 1e-3f ? 1 : MathF.Min(1, TurnDegreesPerSecond * DeltaTime / angle);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, t);
            bobPhase += BobPerSecond * DeltaTime;
        }
        else bobPhase = 0;
        if (Body != null) Body.LocalPosition = new Vector3(0, MathF.Abs(MathF.Sin(bobPhase)) * BobHeight, 0);
    }

    void ShowStick(bool show)
    {
        if (StickBase != null && StickBase.SceneObject.ActiveSelf != show) StickBase.SceneObject.SetActive(show);
        if (StickKnob != null && StickKnob.SceneObject.ActiveSelf != show) StickKnob.SceneObject.SetActive(show);
    }
}
