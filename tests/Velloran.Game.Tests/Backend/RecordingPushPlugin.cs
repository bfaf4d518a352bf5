/*
 * Notes each order as text in the sequence received and keeps beside it what is still scheduled,
 * so a test can check the history or the outcome.
 */
namespace Velloran.Game.Tests.Backend;

/// <summary>A local-notification service that records the orders it is given.</summary>
public sealed class RecordingPushPlugin : ILocalPushPlugin
{
    public List<string> Orders { get; } = new();
    public Dictionary<int, (string Title, string Text, int Seconds)> Pending { get; } = new();

    public void Initialization(string packageName) => Orders.Add("init " + packageName);

    public void LocalPushSetting(string title, string text, int id, int seconds)
    {
        Orders.Add($"set {id} {seconds}");
        // Setting an id again replaces its entry, while both orders stay in Orders.
        Pending[id] = (title, text, seconds);
    }

    public void LocalPushCancel(int id)
    {
        Orders.Add($"cancel {id}");
        Pending.Remove(id);
    }
}
