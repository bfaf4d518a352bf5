using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Signs the completions of the desktop's own advert network with the key it shares with the
/// backend (a file the backend made in its data folder). Without a key no completion is made
/// and the backend pays no advert reward.
/// </summary>
public static class LocalAdCompletionSigner
{
    private static string? s_KeyPath;
    private static byte[]? s_Key;

    static LocalAdCompletionSigner() => Singletons.OnReset(static () => { s_KeyPath = null; s_Key = null; });

    /// <summary>A completion of one view at <paramref name="placement"/> by the signed-in player; none without key or player.</summary>
    public static string? Sign(string placement)
    {
        var key = Key();
        var uuid = BackendManager.HasInstance ? BackendManager.Instance.GetUUID() : "";
        if (key is null || string.IsNullOrEmpty(uuid) || string.IsNullOrEmpty(placement)) return null;
        // The server clock as the game keeps it, so the backend sees the completion as made now.
        var now = NetworkManager.Instance.GetCurrentTime();
        if (now <= 0) now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return AdCompletion.Create(key, uuid, placement, now);
    }

    private static byte[]? Key()
    {
        var path = BackendManager.Settings?.AdCompletionKeyFile;
        if (string.IsNullOrEmpty(path)) return null;
        if (s_Key is not null && path == s_KeyPath) return s_Key;
        try
        {
            s_Key = AdCompletion.ParseKey(File.ReadAllText(path));
            s_KeyPath = path;
            return s_Key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Never the key itself: only that it could not be used.
            SDebug.LogWarning($"Advert completion key {path} cannot be read: {e.GetType().Name}");
            return null;
        }
    }
}
