using System.Numerics;
using Sugarworks.Platform;

namespace Sugarworks.Presentation;

/// <summary>
/// Procedural animation of a low-poly figure from its animation parameters: legs and arms swing
/// while it runs, the upper body bobs with each step, arms reach forward while it carries and the
/// carried stack sways with the stride. It moves the model's limb objects, found by name among
/// the model's direct children (their pivots sit at the hips and shoulders); every other child
/// is upper body. The parameter names are fields so customers and helpers can reuse it.
/// </summary>
public sealed class CharacterAnimator_ : Behaviour
{
    public const string ArmLeftName = "ArmL";
    public const string ArmRightName = "ArmR";
    public const string LegLeftName = "LegL";
    public const string LegRightName = "LegR";

    /// <summary>Peak leg swing, in degrees either side of straight down.</summary>
    const float StrideDegrees = 38f;
    /// <summary>Arms swing this share of the legs' angle, opposite to them.</summary>
    const float ArmSwingShare = 0.8f;
    /// <summary>Arms held out in front while carrying (negative x turns a hanging arm forward).</summary>
    const float CarryArmDegrees = -75f;
    /// <summary>Steps per second at standstill speed, plus more per unit of walking speed.</summary>
    const float BaseStepsPerSecond = 1.2f;
    const float StepsPerSpeedUnit = 0.32f;
    /// <summary>Rise of the body at mid-step, in model units.</summary>
    const float StepBobHeight = 0.07f;
    /// <summary>Sway of the carried stack about its base, in degrees, while running / standing.</summary>
    const float StackSwayRunDegrees = 5f;
    const float StackSwayIdleDegrees = 1.2f;
    const float IdleBreathsPerSecond = 0.35f;
    const float IdleBreathHeight = 0.015f;
    /// <summary>How fast the pose blends between standing, running and carrying, per second.</summary>
    const float BlendPerSecond = 8f;

    public string speedParameter = "speed";
    public string runningParameter = "running";
    /// <summary>Empty for figures that never carry.</summary>
    public string carryingParameter = "carrying";
    /// <summary>The parameters to read; when empty, the first found on this object or below it.</summary>
    public AnimationParameters? parameters;
    /// <summary>The carried stack's holder, swayed with the stride; may be empty.</summary>
    public Transform? stack;

    Transform? armLeft, armRight, legLeft, legRight;
    readonly List<Transform> upperBody = new();
    readonly List<Vector3> upperBodyRest = new();
    float phase, runBlend, carryBlend, idleTime;
    LimbPose legLeftPose, legRightPose, armLeftPose, armRightPose;

    protected override void OnStart()
    {
        parameters ??= SceneObject.GetBehaviourInChildren<AnimationParameters>();
        FindLimbs();
    }

    /// <summary>
    /// Finds the limbs and the upper body among the model's children, as the start does. Called on
    /// a template once its figure is built, so its copies come with room for the figure's parts.
    /// </summary>
    public void FindLimbs()
    {
        upperBody.Clear();
        upperBodyRest.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            switch (c.SceneObject.Name)
            {
                case ArmLeftName: armLeft = c; break;
                case ArmRightName: armRight = c; break;
                case LegLeftName: legLeft = c; continue;
                case LegRightName: legRight = c; continue;
            }
            upperBody.Add(c);
            upperBodyRest.Add(c.LocalPosition);
        }
    }

    protected override void OnFrame()
    {
        if (parameters == null) return;
        float dt = DeltaTime;
        bool running = parameters.GetBool(runningParameter);
        bool carrying = carryingParameter.Length > 0 && parameters.GetBool(carryingParameter);
        float speed = parameters.GetFloat(speedParameter);

        runBlend = Approach(runBlend, running ? 1f : 0f, BlendPerSecond * dt);
        carryBlend = Approach(carryBlend, carrying ? 1f : 0f, BlendPerSecond * dt);
        idleTime += dt;
        // Standing keeps the phase; the fading run blend brings the limbs home.
        if (running) phase = (phase + dt * (BaseStepsPerSecond + speed * StepsPerSpeedUnit) * MathF.PI) % MathF.Tau;

        float step = MathF.Sin(phase);
        float swing = step * runBlend;
        SetPitch(legLeft, swing * StrideDegrees, ref legLeftPose);
        SetPitch(legRight, -swing * StrideDegrees, ref legRightPose);

        float freeArm = -swing * StrideDegrees * ArmSwingShare;
        float carryArm = CarryArmDegrees + swing * 4f;
        SetPitch(armLeft, Lerp(freeArm, carryArm, carryBlend), ref armLeftPose);
        SetPitch(armRight, Lerp(-freeArm, carryArm, carryBlend), ref armRightPose);

        float breath = MathF.Sin(idleTime * IdleBreathsPerSecond * MathF.Tau) * IdleBreathHeight * (1f - runBlend);
        var lift = new Vector3(0f, MathF.Abs(step) * StepBobHeight * runBlend + breath, 0f);
        for (int i = 0; i < upperBody.Count; i++) upperBody[i].LocalPosition = upperBodyRest[i] + lift;

        if (stack != null)
        {
            float sway = MathF.Sin(phase * 2f) * StackSwayRunDegrees * runBlend
                         + MathF.Sin(idleTime * 1.3f) * StackSwayIdleDegrees * (1f - runBlend);
            stack.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, sway * carryBlend * Rotations.DegToRad);
        }
    }

    /// <summary>The pitch a limb was last given and the rotation that made, so a figure standing still turns nothing anew.</summary>
    struct LimbPose
    {
        public bool Set;
        public float Degrees;
        public Quaternion Rotation;
    }

    static void SetPitch(Transform? limb, float degrees, ref LimbPose last)
    {
        if (limb == null) return;
        if (last.Set && last.Degrees == degrees && limb.LocalRotation == last.Rotation) return;
        limb.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Rotations.DegToRad);
        last = new LimbPose { Set = true, Degrees = degrees, Rotation = limb.LocalRotation };
    }

    static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(value + step, target) : MathF.Max(value - step, target);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Current pose blends, for tests and debugging: 0 standing … 1 running; 0 free … 1 carrying.</summary>
    public float RunBlend => runBlend;
    public float CarryBlend => carryBlend;
}
