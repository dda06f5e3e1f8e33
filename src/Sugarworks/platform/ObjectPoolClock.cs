namespace Sugarworks.Platform;

/// <summary>Sits on the pool's root object and carries out its delayed returns each frame.</summary>
internal sealed class ObjectPoolClock : Behaviour
{
    readonly ObjectPool pool;

    public ObjectPoolClock(ObjectPool pool) => this.pool = pool;

    protected override void OnFrame() => pool.ReturnDue();
}
