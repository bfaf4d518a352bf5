/*
 * Feeds server documents to SetServerData and checks the record the manager keeps in m_ServerData,
 * then checks that the device settings survive in the preference store. The server tests cover
 * which values the AOS section overrides, which version entry is picked and which language's
 * notices are read. The settings test saves through one manager and loads through the next, so the
 * stored text is the sole link between the two.
 */
using System.Text.Json.Nodes;

namespace Velloran.Game.Tests.Data;

/// <summary>The server document with its platform section, and the device settings in the preference store.</summary>
public sealed class ServerAndSettingTests : DataFixture
{
    /// <summary>
    /// The top level and the AOS section carry different ESSENTIAL_VERSION and URL values, so an
    /// assertion shows which one was used. Code 15 appears twice in VERSION to show that the first
    /// match wins.
    /// </summary>
    private const string kSERVER = """
    {
      "DT": 1700000000000, "ESSENTIAL_VERSION": 10, "REVIEW_VERSION": 0, "URL": "https://store.example/top",
      "NOTICE": {"English": [{"APP_EVENT": "welcome", "ORDER_BY_ASC": 1}, {"APP_EVENT": "festival"}], "Korean": [{"APP_EVENT": "ko"}]},
      "AOS": {
        "ESSENTIAL_VERSION": 14, "URL": "https://store.example/aos",
        "VERSION": [
          {"VERSION_NAME": "1.0.14", "VERSION_CODE": 14, "SERVER_VERSION": 3, "BUNDLE_VERSION": 1},
          {"VERSION_NAME": "1.0.15", "VERSION_CODE": 15, "SERVER_VERSION": 4, "BUNDLE_VERSION": 2},
          {"VERSION_NAME": "1.0.15-b", "VERSION_CODE": 15, "SERVER_VERSION": 9, "BUNDLE_VERSION": 9}
        ]
      }
    }
    """;

    [Theory, MemberData(nameof(Modes))]
    public void The_platform_section_wins_and_the_first_version_of_this_client_is_taken(kDOC mode)
    {
        // Moves the tick off zero first; otherwise the closing GetTick check would pass even if
        // SetServerData did not restart it.
        m_Host.Seconds(1f);
        Data.SetServerData(Doc(kSERVER, mode));
        var server = Data.m_ServerData;
        Assert.Equal(1700000000000, server.DT);
        Assert.Equal(14, server.ESSENTIAL_VERSION);
        Assert.Equal("https://store.example/aos", server.URL);
        Assert.Equal(("1.0.15", 4, 2), (server.VERSION.VERSION_NAME, server.VERSION.SERVER_VERSION, server.VERSION.BUNDLE_VERSION));
        Assert.Equal(new[] { "welcome", "festival" }, server.NOTICE.Select(static n => n.APP_EVENT));
        Assert.True(Data.HasServerData);
        Assert.Equal(0f, Layers.GetTick());
    }

    [Fact]
    public void Versions_keyed_by_code_are_read_too_and_no_match_keeps_the_version_empty()
    {
        Data.SetServerData(JsonNode.Parse("""{"AOS": {"VERSION": {"a": {"VERSION_CODE": 15, "SERVER_VERSION": 6}}}}"""));
        Assert.Equal(6, Data.m_ServerData.VERSION.SERVER_VERSION);
        // Code 16 matches nothing, and the 6 stored by the previous call must not linger: the
        // version goes back to code 0.
        Data.SetServerData(JsonNode.Parse("""{"AOS": {"VERSION": [{"VERSION_CODE": 16, "SERVER_VERSION": 6}]}}"""));
        Assert.Equal(0, Data.m_ServerData.VERSION.VERSION_CODE);
    }

    [Fact]
    public void Another_language_reads_its_own_notices_and_an_absent_document_gives_defaults()
    {
        LocalizationSettings.Instance.SaveData("Korean");
        Data.SetServerData(JsonNode.Parse(kSERVER));
        Assert.Equal("ko", Assert.Single(Data.m_ServerData.NOTICE).APP_EVENT);

        Data.SetServerData(null);
        Assert.Equal(0, Data.m_ServerData.DT);
        Assert.Empty(Data.m_ServerData.NOTICE);
    }

    [Fact]
    public void Settings_start_at_their_defaults_and_survive_a_save_and_a_new_manager()
    {
        Data.LoadSettingData();
        Assert.Equal(JsonRecord.ToJson(new SettingData()), JsonRecord.ToJson(Data.m_SettingData));
        var s = Data.m_SettingData;
        Assert.True(s.VIB && s.PUSH && s.IS_FIRST_CONNECTION);
        Assert.Equal((1f, 1f), (s.BGM_VOLUMN, s.SFX_VOLUMN));

        s.BGM_VOLUMN = 0.25f;
        s.IS_FIRST_CONNECTION = false;
        s.LOADING_INDEX = 3;
        Data.SaveSettingData();
        Assert.Contains("\"BGM_VOLUMN\":0.25", PreferenceManager.Instance.LoadString(DataManager.kSETTING_KEY));

        // Disposing makes the next DataManager.Instance a new manager, so 0.25, false and 3 can
        // come only from the saved text.
        Data.DisposeObject();
        DataManager.Instance.LoadSettingData();
        var loaded = DataManager.Instance.m_SettingData;
        Assert.Equal((0.25f, false, 3), (loaded.BGM_VOLUMN, loaded.IS_FIRST_CONNECTION, loaded.LOADING_INDEX));
        Assert.True(loaded.PUSH);
    }
}
