/*
 * Puts different kinds of stored text under the settings key, loads them through the data manager,
 * and checks three results: the outcome, the record in use and any file kept aside. Readable text
 * is merged over defaults and brought into range. Text that is newer or unreadable is copied to a
 * file next to the preference store, and the defaults are used instead. Store first and load
 * second: the tests write through PreferenceManager or SaveSettingData before they call
 * LoadSettingData.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Data;

/// <summary>The settings record's format version: what each kind of stored text loads as, and what is kept aside.</summary>
public sealed class SettingRecordVersionTests : DataFixture
{
    /// <summary>
    /// Kept-aside files are looked for in the folder that holds the preference file, so the tests
    /// follow the store wherever its path points.
    /// </summary>
    private static string ConfigFolder => Path.GetDirectoryName(Path.GetFullPath(PreferenceStore.Shared.FilePath))!;

    /// <summary>
    /// Matches names such as SettingData.newer-…, the record's type name followed by the reason.
    /// </summary>
    private static string[] KeptAside() => Directory.GetFiles(ConfigFolder, nameof(SettingData) + ".*");

    [Fact]
    public void A_record_round_trips_with_its_version_and_reading_settings()
    {
        var s = Data.m_SettingData;
        s.TEXT_SIZE = SettingData.kTEXT_SIZE.Largest;
        s.TEXT_SPEED = SettingData.kTEXT_SPEED.Instant;
        s.AUTO_SPEED = SettingData.kAUTO_SPEED.Slow;
        s.TALK_OPACITY = 0.55f;
        s.HIGH_CONTRAST = s.SKIP_READ = true;
        s.BGM_VOLUMN = 0.4f;
        Data.SaveSettingData();
        Assert.Contains($"\"FORMAT_VERSION\":{SettingData.kFORMAT_VERSION}", PreferenceManager.Instance.LoadString(DataManager.kSETTING_KEY));

        Data.DisposeObject();
        DataManager.Instance.LoadSettingData();
        var loaded = DataManager.Instance.m_SettingData;
        Assert.Equal(SettingDataReader.kOUTCOME.Read, DataManager.Instance.SettingOutcome);
        // Comparing the JSON of both records covers each serialised field at once, including ones
        // added later.
        Assert.Equal(JsonRecord.ToJson(s), JsonRecord.ToJson(loaded));
        Assert.Empty(KeptAside());
        // The pace of the story follows the loaded record.
        Assert.True(VNReadingPace.IsInstant);
    }

    [Fact]
    public void A_record_of_the_first_layout_keeps_its_values_and_takes_the_new_defaults()
    {
        // As the build before the reading settings wrote it: no version, no reading keys.
        PreferenceManager.Instance.SaveString(DataManager.kSETTING_KEY,
            """{"LOGIN_TYPE":4,"VIB":false,"BGM_VOLUMN":0.3,"SFX_VOLUMN":0.7,"PUSH":false,"IS_FIRST_CONNECTION":false,"IS_CHECK_PERMISSION":true,"IS_CHECK_POLICY":true,"IS_PERSONAL_AD":false,"IS_DO_NOT_SELL":false,"AGE":2,"LOADING_INDEX":5}""");
        Data.LoadSettingData();
        var s = Data.m_SettingData;
        Assert.Equal(SettingDataReader.kOUTCOME.Read, Data.SettingOutcome);
        Assert.Equal((SettingData.kLOGIN_TYPE.Guest, false, 0.3f, false, 2, 5), (s.LOGIN_TYPE, s.VIB, s.BGM_VOLUMN, s.PUSH, s.AGE, s.LOADING_INDEX));
        var fresh = new SettingData();
        Assert.Equal((fresh.TEXT_SIZE, fresh.TEXT_SPEED, fresh.AUTO_SPEED, fresh.TALK_OPACITY), (s.TEXT_SIZE, s.TEXT_SPEED, s.AUTO_SPEED, s.TALK_OPACITY));
        Assert.False(s.SKIP_READ || s.HIGH_CONTRAST || s.SELF_VOICING);
        // Written back, it carries this build's version.
        Assert.Equal(SettingData.kFORMAT_VERSION, s.FORMAT_VERSION);
        Assert.Empty(KeptAside());
    }

    /// <summary>
    /// The four texts are a version above this build's, JSON cut off midway, valid JSON that is not
    /// an object, and a version that is not a number. In the first and last, BGM_VOLUMN is
    /// readable, yet it must not leak into the defaults.
    /// </summary>
    [Theory]
    [InlineData("""{"FORMAT_VERSION":99,"BGM_VOLUMN":0.2,"TEXT_SIZE":7}""", SettingDataReader.kOUTCOME.Newer, "newer")]
    [InlineData("""{"BGM_VOLUMN":0.2,""", SettingDataReader.kOUTCOME.Unreadable, "unreadable")]
    [InlineData("""[1,2,3]""", SettingDataReader.kOUTCOME.Unreadable, "unreadable")]
    [InlineData("""{"FORMAT_VERSION":"two","BGM_VOLUMN":0.2}""", SettingDataReader.kOUTCOME.Unreadable, "unreadable")]
    public void A_record_this_build_cannot_read_is_kept_aside_and_defaults_are_used(string stored, SettingDataReader.kOUTCOME outcome, string reason)
    {
        PreferenceManager.Instance.SaveString(DataManager.kSETTING_KEY, stored);
        Data.LoadSettingData();

        Assert.Equal(outcome, Data.SettingOutcome);
        Assert.Equal(JsonRecord.ToJson(new SettingData()), JsonRecord.ToJson(Data.m_SettingData));
        var kept = Assert.Single(KeptAside());
        Assert.Equal(kept, Data.SettingKeptAside);
        Assert.Contains("." + reason + "-", Path.GetFileName(kept));
        // The file must hold the exact stored text, so nothing is lost when defaults take over.
        Assert.Equal(stored, File.ReadAllText(kept));
    }

    [Fact]
    public void Values_out_of_range_are_brought_into_range()
    {
        PreferenceManager.Instance.SaveString(DataManager.kSETTING_KEY,
            """{"FORMAT_VERSION":1,"BGM_VOLUMN":-3,"SFX_VOLUMN":9,"TEXT_SIZE":12,"TEXT_SPEED":-1,"AUTO_SPEED":5,"TALK_OPACITY":0}""");
        Data.LoadSettingData();
        var s = Data.m_SettingData;
        // Numbers are clamped to the nearest bound: -3 becomes 0, 9 becomes 1, and opacity 0
        // becomes kMIN_TALK_OPACITY. Choices outside their enum are not clamped: 12, -1 and 5 each
        // fall back to Normal.
        Assert.Equal((0f, 1f, SettingData.kMIN_TALK_OPACITY), (s.BGM_VOLUMN, s.SFX_VOLUMN, s.TALK_OPACITY));
        Assert.Equal((SettingData.kTEXT_SIZE.Normal, SettingData.kTEXT_SPEED.Normal, SettingData.kAUTO_SPEED.Normal), (s.TEXT_SIZE, s.TEXT_SPEED, s.AUTO_SPEED));
    }
}
