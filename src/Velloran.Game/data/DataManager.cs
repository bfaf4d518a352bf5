namespace Velloran;

/// <summary>
/// Stand-in for the player's data model: only the device settings record, read and written
/// through the preference store. The data-model work replaces this file.
/// </summary>
public class DataManager : SingletonSceneObject<DataManager>
{
    public SettingData m_SettingData = new();

    public void LoadSettingData() => m_SettingData = PreferenceManager.Instance.Load<SettingData>(EncryptManager.kTYPE.None);

    public void SaveSettingData() => PreferenceManager.Instance.Save(m_SettingData, EncryptManager.kTYPE.None);
}
