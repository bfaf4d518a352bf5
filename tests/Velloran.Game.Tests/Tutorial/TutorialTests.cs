/*
 * Plays the tutorial over the real lobby and checks what each step shows, which button it lifts
 * and what the touch after the last step sends. The constructor loads the sample table and turns
 * on debug logging. OpenOverLobby then signs in and pushes the lobby, which opens the tutorial
 * itself, and TouchScreen moves it on a step at a time. A test that needs its own table or screen
 * must therefore set it before OpenOverLobby. The clear requests are counted from the log, not
 * from a server.
 */
using System.Numerics;
using Velloran.Engine;
using Velloran.Game.Tests.Lobby;

namespace Velloran.Game.Tests.Tutorial;

/// <summary>The tutorial over the real lobby, on the sample tutorial table, touched through its steps.</summary>
public sealed class TutorialTests : LobbyFixture
{
    /// <summary>
    /// Read before the constructor body lowers the level, so that Dispose can restore the static
    /// setting for later tests.
    /// </summary>
    private readonly LogLevel m_OldLevel = EngineLog.MinimumLevel;

    public TutorialTests()
    {
        // Each request writes one debug line with its outcome; the tests count them.
        EngineLog.MinimumLevel = LogLevel.Debug;
        TableManager.Instance.m_ListOfTutorialData = JsonRecord.ParseList<TutorialData>(File.ReadAllText(Path.Combine(kTABLES, "TUTORIAL.json")));
        Layers.Push<UINetworkProgress>(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
    }

    public override void Dispose()
    {
        EngineLog.MinimumLevel = m_OldLevel;
        base.Dispose();
    }

    /// <summary>
    /// The user record has TUTORIAL at 0, which makes the lobby open the tutorial as it is pushed.
    /// If it doesn't, this throws here instead of failing later on a null.
    /// </summary>
    private UITutorial OpenOverLobby()
    {
        SignIn(scene: 2, extra: """{"TUTORIAL": 0}""");
        PushLobby();
        return Layers.GetObject<UITutorial>() ?? throw new InvalidOperationException("the lobby did not open the tutorial");
    }

    private void TouchScreen()
    {
        // A corner far from every talk box and pointer: the tutorial's dimming takes it.
        m_Host.Tap(-330f, -40f);
        m_Host.Frame();
    }

    /// <summary>
    /// Works only while debug lines are logged. The colon closes the prefix, so a longer request
    /// type that begins the same way isn't counted.
    /// </summary>
    private int ClearRequests() => m_Log.Count(static l => l.message.StartsWith($"Request {FunctionName.kUSER} {ApiType.kAPI_TYPE_USER_TUTORIAL_CLEAR}:", StringComparison.Ordinal));

    [Fact]
    public void The_lobby_opens_the_tutorial_at_its_first_step_with_the_spirit_talking()
    {
        var tutorial = OpenOverLobby();

        // The index counts from one: step 1 is row 0 of the table.
        Assert.Equal(1, tutorial.m_Index);
        Assert.True(tutorial.m_ObjectOfTalkBox!.activeSelf);
        Assert.StartsWith("Welcome to the lobby, lamplighter!", tutorial.m_LabelOfTalkbox!.text);
        Assert.Equal(new Vector3(0f, 200f, 0f), tutorial.m_ObjectOfTalkBox.transform.localPosition);
        Assert.False(tutorial.m_ObjectOfMouse!.activeSelf);
        Assert.Null(tutorial.m_ObjectTarget);
    }

    [Fact]
    public void Each_touch_shows_the_next_step_lifting_its_button_and_putting_the_last_one_back()
    {
        var tutorial = OpenOverLobby();
        var lobby = Layers.GetObject<UILobby>()!;

        TouchScreen();
        Assert.Equal(2, tutorial.m_Index);
        Assert.StartsWith("This is the story button.", tutorial.m_LabelOfTalkbox!.text);
        Assert.True(tutorial.m_ObjectOfMouse!.activeSelf);
        Assert.Equal(new Vector3(0f, -380f, 0f), tutorial.m_ObjectOfMouse.transform.localPosition);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared; near 1 means a half turn about Z.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, tutorial.m_ObjectOfMouse.transform.localRotation)) > 0.999f, "the pointer does not point down");

        var story = tutorial.m_ObjectTarget;
        Assert.NotNull(story);
        // While a button is lifted it is a child of the tutorial, and this field holds the lobby
        // parent it must return to.
        var home = tutorial.m_ParentTransform!;
        Assert.True(home.IsChildOf(lobby.transform), "the lifted button is not the lobby's");
        Assert.Same(tutorial.transform, story!.transform.parent);
        // With its collider off, a tap on the button falls through to the tutorial.
        Assert.False(story.GetComponent<BoxCollider>()!.enabled);
        // Taken while the button is lifted and compared once it is home again, so changing parents
        // must not move it on screen.
        var before = ScreenPosition(story);

        // The lifted button does not take the touch: the tutorial moves on and gives it back.
        Tap(story);
        m_Host.Frame();
        Assert.Equal(3, tutorial.m_Index);
        Assert.Same(home, story.transform.parent);
        Assert.True(story.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(before, ScreenPosition(story));
        // No episode is running, so the tap did not also press the story button.
        Assert.Null(StoryManager.Instance.GetCurrentDirectionData());
        Assert.NotSame(story, tutorial.m_ObjectTarget);
    }

    [Fact]
    public void Every_step_of_the_sample_table_lifts_the_lobby_button_its_line_talks_about()
    {
        var tutorial = OpenOverLobby();
        var lifted = new List<string>();
        int steps = tutorial.m_ListOfTutorialData.Count;
        // The loop records each step before touching on. The last one isn't touched, because that
        // touch would send the clear request instead of showing a step.
        for (int i = 1; i <= steps; i++)
        {
            // A dash stands for a step that lifts nothing.
            lifted.Add($"{tutorial.m_ListOfTutorialData[i - 1].STRING_INDEX}:{tutorial.m_ObjectTarget?.name ?? "-"}");
            if (i < steps) TouchScreen();
        }

        // The wardrobe and room steps lift the navigator's arrows, and their targets are where those buttons sit.
        Assert.Equal(
            ["2021:-", "2022:BtnEpisode", "2023:BtnGem", "2024:BtnLeft", "2025:BtnRight", "2026:BtnMail", "2027:BtnMission", "2028:-", "2029:-"],
            lifted);
        var nav = Layers.GetObject<UILobbyNav>()!;
        foreach (var (index, button) in new[] { (2024, nav.m_RootOfLeftButton!), (2025, nav.m_RootOfRightButton!) })
        {
            var row = tutorial.m_ListOfTutorialData.Single(r => r.STRING_INDEX == index);
            var centre = ScreenPosition(button);
            // The table's positions need only be near the buttons: within 100 units across and 30
            // up or down.
            Assert.True(MathF.Abs(row.TARGET_POS.X - centre.X) < 100f && MathF.Abs(row.TARGET_POS.Y - centre.Y) < 30f,
                $"step {index} aims at ({row.TARGET_POS.X}, {row.TARGET_POS.Y}), its button sits at {centre}");
        }
    }

    [Fact]
    public void After_the_last_step_a_touch_sends_the_clear_request_and_a_failed_one_is_sent_again_by_the_next_touch()
    {
        var tutorial = OpenOverLobby();
        int steps = tutorial.m_ListOfTutorialData.Count;
        // The first step is already open, so one touch fewer than there are rows reaches the last:
        // eight for the nine-row sample.
        for (int i = 1; i < steps; i++) TouchScreen();
        Assert.True(tutorial.IsLastStepShown);
        Assert.StartsWith("That's everything!", tutorial.m_LabelOfTalkbox!.text);
        Assert.Equal(0, ClearRequests());

        // No backend here: the request fails, nothing is called back, the tutorial stays.
        TouchScreen();
        Assert.Equal(1, ClearRequests());
        Assert.True(Layers.HasKey<UITutorial>());
        // The button of the last step has been let go even though the request failed.
        Assert.Null(tutorial.m_ObjectTarget);
        // The failure must not leave the tutorial stuck: the same touch sends a second request.
        TouchScreen();
        Assert.Equal(2, ClearRequests());
        Assert.True(Layers.HasKey<UITutorial>());
    }

    [Fact]
    public void A_step_without_pointer_talk_or_target_only_changes_the_spirit_to_its_other_picture()
    {
        var atlas = new UIAtlas { name = SpriteManager.kCOMMON_ATLAST_NAME, texture = new Texture2D(8, 8) };
        atlas.AddSprite(new UISpriteData { name = UITutorial.kSPRITE_CHARACTER, x = 0, y = 0, width = 300, height = 330 });
        // This picture is wider than the character's box of 330 by 330. Scaled by 330 / 600 =
        // 0.55, its height becomes 181.5, which the last check expects as 182. The first picture,
        // 300 by 330, fits and keeps its size.
        atlas.AddSprite(new UISpriteData { name = UITutorial.kSPRITE_CHARACTER_ALT, x = 0, y = 0, width = 600, height = 330 });
        SpriteManager.Instance.RegisterAtlas(atlas, SpriteManager.kCOMMON_ATLAST_NAME);
        // The first row shows a pointer and a talk box, so the second, which has only its index,
        // must hide both again. The table is replaced before the lobby opens the tutorial.
        TableManager.Instance.m_ListOfTutorialData = new List<TutorialData>
        {
            new() { STRING_INDEX = 2022, MOUSE = new MouseData { DIRECTION = 3, X = -250, Y = -560 }, TALK_BOX = new TalkBoxData { X = 0, Y = 60 } },
            new() { STRING_INDEX = UITutorial.kCHANGE_SPRITE_INDEX },
        };
        var tutorial = OpenOverLobby();
        var character = tutorial.m_SpriteOfCharacter!;
        Assert.Equal(UITutorial.kSPRITE_CHARACTER, character.spriteName);
        Assert.Equal((300, 330), (character.width, character.height));
        Assert.True(tutorial.m_ObjectOfMouse!.activeSelf);

        TouchScreen();
        Assert.False(tutorial.m_ObjectOfMouse.activeSelf);
        Assert.False(tutorial.m_ObjectOfTalkBox!.activeSelf);
        Assert.Null(tutorial.m_ObjectTarget);
        Assert.Equal(UITutorial.kSPRITE_CHARACTER_ALT, character.spriteName);
        // Fitted into the 330 x 330 box.
        Assert.Equal((330, 182), (character.width, character.height));
    }

    [Fact]
    public void On_a_taller_screen_the_pointer_and_the_target_follow_the_stretch()
    {
        // The new host is taller than the 1280 design height. Keeping the world preserves the
        // layers and tables that the constructors set up.
        m_Host = new HeadlessHost(720, 1500, resetWorld: false);
        Layers.InitDefaultScreenSize(720, 1280, ScreenOrientation.Portrait);
        // The expected position uses the layers' own ratio, so the test holds for whatever stretch
        // they work out, as long as it is above 1.
        float stretch = Layers.Ratio.Y;
        Assert.True(stretch > 1f);
        var tutorial = OpenOverLobby();
        TouchScreen();

        // The pointer's table height of -380 is multiplied by the stretch and compared to two
        // decimals, while the talk box below stays at its plain 60.
        Assert.Equal(-380f * stretch, tutorial.m_ObjectOfMouse!.transform.localPosition.Y, 2);
        // The talk box of a step is placed as the table says.
        Assert.Equal(60f, tutorial.m_ObjectOfTalkBox!.transform.localPosition.Y);
    }
}
