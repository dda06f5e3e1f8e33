namespace Sugarworks.Platform;

/// <summary>Two trigger volumes touching, as the physics keeps them between steps.</summary>
internal struct TriggerPair
{
    public TriggerVolume A, B;
    // Registration ids at the start of the touch: a volume switched off and on again is a new partner.
    public int IdA, IdB;
    public int LastTouchStep;
    public bool Started;
    public bool Dead;

    public static long Key(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    public readonly bool StillCounts =>
        A.registrationId == IdA && B.registrationId == IdB && A.IsTrigger && B.IsTrigger
        && !A.SceneObject.IsDestroyPending && !B.SceneObject.IsDestroyPending;
}
