namespace Velloran;

/// <summary>The platform's local-notification service: four fire-and-forget calls.</summary>
public interface ILocalPushPlugin
{
    void Initialization(string packageName);

    /// <summary>Shows a notification with that title and text after that many seconds, under that id.</summary>
    void LocalPushSetting(string title, string text, int id, int seconds);

    void LocalPushCancel(int id);
}
