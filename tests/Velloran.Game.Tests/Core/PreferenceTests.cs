/*
 * Checks how PreferenceManager stores settings and single values by key, as text in the
 * PreferenceStore, plain or Base64 encoded. A typed record is stored under its class name as JSON,
 * and loading starts from its defaults, so absent, unknown or unreadable data doesn't stop a
 * launch. Tests plant raw text with SaveString, then load it through the typed or encoded call.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class PreferenceTests : CoreFixture
{
    private static PreferenceManager Prefs => PreferenceManager.Instance;

    [Fact]
    public void First_launch_reads_the_default_settings_and_nothing_is_stored_until_the_first_save()
    {
        var s = Prefs.Load<SettingData>(EncryptManager.kTYPE.None);
        Assert.Equal(SettingData.kLOGIN_TYPE.None, s.LOGIN_TYPE);
        Assert.True(s.VIB && s.PUSH && s.IS_FIRST_CONNECTION);
        Assert.Equal(1f, s.BGM_VOLUMN);
        Assert.Equal(1f, s.SFX_VOLUMN);
        Assert.False(s.IS_CHECK_PERMISSION || s.IS_CHECK_POLICY || s.IS_PERSONAL_AD || s.IS_DO_NOT_SELL);
        Assert.Equal(0, s.AGE + s.LOADING_INDEX);
        // Loading alone must not write the defaults back, so HasKey still tells a first launch
        // apart.
        Assert.False(Prefs.HasKey<SettingData>());

        s.BGM_VOLUMN = 0.25f;
        s.LOGIN_TYPE = SettingData.kLOGIN_TYPE.Guest;
        Prefs.Save(s, EncryptManager.kTYPE.None);
        Assert.True(Prefs.HasKey<SettingData>());
        // The enum is stored as its number, 4 for Guest, so renumbering its members would change
        // the meaning of saved settings.
        Assert.StartsWith("{\"LOGIN_TYPE\":4,\"VIB\":true,\"BGM_VOLUMN\":0.25", Prefs.LoadString("SettingData"));

        // Writing to disk and opening the same file again makes the next load read the file and
        // not values held in memory.
        PreferenceStore.Shared.Save();
        PreferenceStore.UseFile(PreferenceStore.Shared.FilePath);
        var again = Prefs.Load<SettingData>(EncryptManager.kTYPE.None);
        Assert.Equal((SettingData.kLOGIN_TYPE.Guest, 0.25f), (again.LOGIN_TYPE, again.BGM_VOLUMN));
    }

    [Fact]
    public void A_stored_record_with_an_extra_key_keeps_the_known_fields()
    {
        // PUSH isn't in the text, so it keeps its default of true.
        Prefs.SaveString("SettingData", "{\"VIB\":false,\"NOT_A_FIELD\":[1,2],\"AGE\":19}");
        var s = Prefs.Load<SettingData>(EncryptManager.kTYPE.None);
        Assert.False(s.VIB);
        Assert.Equal(19, s.AGE);
        Assert.True(s.PUSH);
    }

    /// <summary>
    /// The last case is valid JSON with a value of the wrong type; it too gives defaults instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[")]
    [InlineData("{\"VIB\":\"maybe\"}")]
    public void A_stored_record_that_does_not_parse_reads_as_defaults(string stored)
    {
        Prefs.SaveString("SettingData", stored);
        var s = Prefs.Load<SettingData>(EncryptManager.kTYPE.None);
        Assert.True(s.VIB);
        Assert.True(s.IS_FIRST_CONNECTION);
    }

    [Fact]
    public void Text_loads_answer_an_empty_object_for_an_absent_or_empty_key()
    {
        Assert.Equal("{}", Prefs.Load("NoSuchKey", EncryptManager.kTYPE.None));
        Prefs.SaveString("Empty", "");
        // An empty value gives the same empty object even when Base64 is asked for.
        Assert.Equal("{}", Prefs.Load("Empty", EncryptManager.kTYPE.Base64));
        Assert.Equal("fallback", Prefs.LoadString("NoSuchKey", "fallback"));
        Assert.Equal(3, Prefs.LoadInt(kTAG.MainCamera, 3));
    }

    [Fact]
    public void Base64_values_are_stored_encoded_and_read_back_and_bad_base64_reads_as_empty()
    {
        // The Korean text shows that characters outside ASCII survive the round trip.
        Prefs.Save("Secret", "{\"A\":\"가나\"}", EncryptManager.kTYPE.Base64);
        Assert.Equal(EncryptManager.Instance.EncryptBase64("{\"A\":\"가나\"}"), Prefs.LoadString("Secret"));
        Assert.Equal("{\"A\":\"가나\"}", Prefs.Load("Secret", EncryptManager.kTYPE.Base64));

        Prefs.SaveString("Broken", "%%%");
        Assert.Equal("{}", Prefs.Load("Broken", EncryptManager.kTYPE.Base64));
    }

    [Fact]
    public void Enumerated_keys_use_the_member_name()
    {
        // The enum member and the string "UIRoot" address the same entry, so renaming a member
        // would lose its stored value.
        Prefs.SaveInt(kTAG.UIRoot, 42);
        Assert.Equal(42, Prefs.LoadInt("UIRoot", 0));
        Assert.True(Prefs.HasKey(kTAG.UIRoot));
    }

    [Fact]
    public void A_corrupt_preference_file_is_kept_aside_and_the_settings_read_as_defaults()
    {
        var file = Path.Combine(m_Dir, "corrupt.json");
        // The SettingData entry is readable by itself and says VIB is false. Reading true below
        // shows that nothing is salvaged from a file that fails to parse; its text survives only
        // in the backup.
        File.WriteAllText(file, "{\"SettingData\": \"{\\\"VIB\\\":false}\", oops");
        PreferenceStore.UseFile(file);

        var s = Prefs.Load<SettingData>(EncryptManager.kTYPE.None);

        Assert.True(s.VIB);
        var backup = PreferenceStore.Shared.BackupPath;
        Assert.NotNull(backup);
        Assert.True(File.Exists(backup));
        Assert.Contains("oops", File.ReadAllText(backup!));
        Assert.Contains(Warnings, w => w.Contains("could not be parsed"));
    }
}
