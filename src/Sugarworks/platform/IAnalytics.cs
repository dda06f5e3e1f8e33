/*
 * Separates callers that report named events from whatever records them.
 */
namespace Sugarworks.Platform;

/// <summary>Custom analytics events.</summary>
public interface IAnalytics
{
    void Initialize();
    void StartPushNotifications();
    void CustomEvent(string name, string? parameters = null);
}
