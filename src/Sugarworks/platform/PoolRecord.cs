namespace Sugarworks.Platform;

/// <summary>What the <see cref="ObjectPool"/> remembers about one copy it made.</summary>
internal struct PoolRecord
{
    public readonly SceneObject template;
    /// <summary>Counts hand-outs; a delayed return made for an earlier one is ignored.</summary>
    public int generation;
    /// <summary>Switched off and waiting under the pool's root.</summary>
    public bool parked;

    public PoolRecord(SceneObject template, int generation)
    {
        this.template = template;
        this.generation = generation;
    }
}
