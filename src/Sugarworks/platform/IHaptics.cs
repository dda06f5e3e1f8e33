namespace Sugarworks.Platform;

/// <summary>Vibration feedback; the desktop has none, so its form only records.</summary>
public interface IHaptics
{
    void Initialize();
    void Pop();
    void Selection();
    void Vibrate(int milliseconds);
}
