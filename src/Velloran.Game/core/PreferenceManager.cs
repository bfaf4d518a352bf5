using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The game's only access to the persistent key/value store. A key may be text or an
/// enumerated value, whose member name is then the key.
/// </summary>
public class PreferenceManager : SingletonObject<PreferenceManager>
{
    private const string kEMPTY_JSON = "{}";

    private static PreferenceStore Store => PreferenceStore.Shared;

    public void SaveString(string key, string value) => Store.SetString(key, value ?? "");
    public void SaveString(Enum key, string value) => SaveString(key.ToString(), value);

    public string LoadString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public string LoadString(Enum key, string defaultValue = "") => LoadString(key.ToString(), defaultValue);

    public void SaveInt(string key, int value) => Store.SetInt(key, value);
    public void SaveInt(Enum key, int value) => SaveInt(key.ToString(), value);

    public int LoadInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public int LoadInt(Enum key, int defaultValue = 0) => LoadInt(key.ToString(), defaultValue);

    public bool HasKey(string key) => Store.HasKey(key);
    public bool HasKey(Enum key) => HasKey(key.ToString());

    public void Save(string key, string json, EncryptManager.kTYPE encryptType)
        => Store.SetString(key, Encode(json ?? "", encryptType));
    public void Save(Enum key, string json, EncryptManager.kTYPE encryptType) => Save(key.ToString(), json, encryptType);

    /// <summary>The stored text, decoded; "{}" when the key is absent or empty (or cannot be decoded).</summary>
    public string Load(string key, EncryptManager.kTYPE encryptType)
    {
        var text = Store.GetString(key, "");
        if (string.IsNullOrEmpty(text)) return kEMPTY_JSON;
        var decoded = Decode(text, encryptType);
        return string.IsNullOrEmpty(decoded) ? kEMPTY_JSON : decoded;
    }
    public string Load(Enum key, EncryptManager.kTYPE encryptType) => Load(key.ToString(), encryptType);

    /// <summary>Stores the record's JSON under its class name (without namespace).</summary>
    public void Save<T>(T record, EncryptManager.kTYPE encryptType) => Save(typeof(T).Name, JsonRecord.ToJson(record), encryptType);

    /// <summary>The record stored under its class name; a fresh record when nothing (readable) is stored.</summary>
    public T Load<T>(EncryptManager.kTYPE encryptType) where T : new()
    {
        var key = typeof(T).Name;
        var stored = Store.GetString(key, "");
        string text;
        if (string.IsNullOrEmpty(stored)) text = JsonRecord.ToJson(new T());
        else text = Decode(stored, encryptType) ?? JsonRecord.ToJson(new T());
        var record = JsonRecord.ParseObject<T>(text, out var error);
        if (error is not null) SDebug.LogWarning($"Stored {key} partly unreadable ({error}); defaults kept where it does not match");
        return record;
    }

    public bool HasKey<T>() => HasKey(typeof(T).Name);

    private static string Encode(string text, EncryptManager.kTYPE type)
        => type == EncryptManager.kTYPE.Base64 ? EncryptManager.Instance.EncryptBase64(text) : text;

    private static string? Decode(string text, EncryptManager.kTYPE type)
        => type == EncryptManager.kTYPE.Base64 ? EncryptManager.Instance.DecryptBase64(text) : text;
}
