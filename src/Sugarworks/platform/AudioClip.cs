namespace Sugarworks.Platform;

/// <summary>A sound by name; the front end synthesises its samples. Length in seconds at pitch 1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }

    public override string ToString() => Name;
}
