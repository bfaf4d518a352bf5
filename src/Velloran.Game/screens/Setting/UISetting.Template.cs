/*
 * Builds the object tree of the settings screen in code and hands its parts to UISetting.
 * RegisterTemplate stores a builder under the screen's prefab key; when it runs, it adds the
 * UISetting component first, because the frame, tabs and rows all bind their touch handlers to
 * that instance. Three page builders then fill the same frame area with overlapping pages, and
 * UISetting later shows one of them at a time. Small helpers make the repeated rows and return the
 * sprite, label or check mark that UISetting must change at run time, which is stored in its
 * fields. Positions are fixed offsets, so a new row has to be fitted between its neighbours by
 * hand.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UISetting
{
    // Over the lobby, its pages and the mail and shop screens; under the common popups it asks with.
    public const int kPANEL_DEPTH = 760;
    public const int kWIDTH = 660;
    /// <summary>
    /// Rows do not follow this size: they sit at fixed offsets, from 430 for the tabs down to -500
    /// for the delete button. A smaller frame would leave the outer ones hanging over its edge.
    /// </summary>
    public const int kHEIGHT = 1150;

    /// <summary>
    /// Text numbers for captions. This one is looked up with GetLocalText, while the other captions
    /// built here go through GetBundleText, so a number must exist in the table its call reads.
    /// </summary>
    public const int kSTRING_SETTINGS = 10049;
    public const int kSTRING_LANGUAGE = 10073;
    public const int kSTRING_TAB_DEFAULT = 10300;
    public const int kSTRING_TAB_PRIVACY = 10301;
    public const int kSTRING_MUSIC = 10302;
    public const int kSTRING_EFFECTS = 10303;
    public const int kSTRING_PUSH = 10304;
    public const int kSTRING_VIBRATION = 10305;
    public const int kSTRING_ACCOUNT_LINK = 10306;
    public const int kSTRING_SUPPORT = 10307;
    public const int kSTRING_RESET = 10308;
    public const int kSTRING_SIGN_OUT = 10309;
    public const int kSTRING_DELETE_ACCOUNT = 10310;
    public const int kSTRING_PERSONAL_AD = 10311;
    public const int kSTRING_PERSONAL_AD_INFO = 10312;
    public const int kSTRING_DO_NOT_SELL = 10313;
    public const int kSTRING_TERMS = 10314;
    public const int kSTRING_PRIVACY_POLICY = 10315;
    public const int kSTRING_ACCOUNT = 10316;
    public const int kSTRING_SOUND = 10317;
    public const int kSTRING_TAB_READING = 11500;
    public const int kSTRING_TEXT_SIZE = 11501;
    public const int kSTRING_SMALL = 11502;
    /// <summary>
    /// Shared by three rows: the second text size, the second text speed and the second auto speed.
    /// Rewording this text changes all of them.
    /// </summary>
    public const int kSTRING_NORMAL = 11503;
    public const int kSTRING_LARGE = 11504;
    public const int kSTRING_LARGEST = 11505;
    public const int kSTRING_TEXT_SPEED = 11506;
    public const int kSTRING_SLOW = 11507;
    public const int kSTRING_FAST = 11509;
    public const int kSTRING_INSTANT = 11510;
    public const int kSTRING_AUTO_SPEED = 11511;
    public const int kSTRING_TALK_OPACITY = 11512;
    public const int kSTRING_HIGH_CONTRAST = 11513;
    public const int kSTRING_SKIP_READ = 11514;
    public const int kSTRING_SELF_VOICING = 11515;
    public const int kSTRING_SKIP_READ_INFO = 11516;
    public const int kSTRING_PREVIEW = 11517;
    public const int kSTRING_PUSH_UNAVAILABLE = 11519;
    /// <summary>"Ask before spending {0} gems or more".</summary>
    public const int kSTRING_SPEND_CONFIRM = 11556;

    /// <summary>
    /// Left edge of the text column. Labels are placed by their centre, so a label of width w goes
    /// to kLEFT + w / 2: a 260 wide one is centred at -150 and spans -280 to -20.
    /// </summary>
    private const float kLEFT = -280f;
    /// <summary>
    /// Tabs stand 205 apart, so this width leaves a gap of 5 between neighbours; anything over 205
    /// makes them and their touch areas overlap.
    /// </summary>
    private const int kTAB_WIDTH = 200;
    private const float kROW_LABEL_WIDTH = 260f;
    // A row whose caption is a sentence: up to the check box's left edge.
    private const float kWIDE_ROW_LABEL_WIDTH = 480f;

    /// <summary>
    /// Only stores the builder; nothing is built until the registry runs it with a root object. It
    /// must have been called before the screen is first asked for by its prefab key.
    /// </summary>
    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_SETTING, root =>
    {
        root.AddComponent<UIPanel>().depth = kPANEL_DEPTH;
        // Added before any widget, since the handlers below are bound to this instance. Its fields
        // are still null here and fill up as the pages are built; Initialization needs them
        // filled.
        var setting = root.AddComponent<UISetting>();
        PopupFocus.AddToLayer(setting, 30, appliesLook: false);
        var text = TextManager.Instance;

        var (frame, title) = UIBuild.PopupFrame(root, kWIDTH, kHEIGHT, setting.OnTouchClose);
        title.text = text.GetLocalText(kSTRING_SETTINGS);

        var tabs = UIBuild.Child(frame, "Tabs", new Vector3(0f, 430f, 0f));
        setting.m_SpriteOfBtnDefault = Tab(tabs, "TabDefault", text.GetBundleText(kSTRING_TAB_DEFAULT), -205f, setting.OnTouchDefaultTab);
        setting.m_SpriteOfBtnReading = Tab(tabs, "TabReading", text.GetBundleText(kSTRING_TAB_READING), 0f, setting.OnTouchReadingTab);
        setting.m_SpriteOfBtnPrivacy = Tab(tabs, "TabPrivacy", text.GetBundleText(kSTRING_TAB_PRIVACY), 205f, setting.OnTouchPrivacyTab);

        // The three pages share one frame and are all left active by these calls.
        // UISetting.Initialization hides two of them through ShowTab.
        BuildDefaultPage(frame, setting, text);
        BuildReadingPage(frame, setting, text);
        BuildPrivacyPage(frame, setting, text);
    });

    /// <summary>
    /// Builds the page of sound, switches, language and account actions. Rows go from y 350
    /// downwards, and the widgets that change later are stored on the setting; support, sign-out
    /// and delete keep no reference because their look stays fixed.
    /// </summary>
    private static void BuildDefaultPage(GameObject frame, UISetting setting, TextManager text)
    {
        var page = UIBuild.Child(frame, "Default");
        setting.m_RootOfDefault = page;

        Heading(page, "SoundHeading", text.GetBundleText(kSTRING_SOUND), 350f);
        setting.m_SliderOfBGMVol = SliderRow(page, "Music", text.GetBundleText(kSTRING_MUSIC), 285f, setting.OnChangeBGMVolume);
        setting.m_SliderOfSFXVol = SliderRow(page, "Effects", text.GetBundleText(kSTRING_EFFECTS), 205f, setting.OnChangeSFXVolume);
        setting.m_RootOfCheckPush = CheckRow(page, "Push", text.GetBundleText(kSTRING_PUSH), 125f, setting.OnTouchPush);
        // Sits 47 below the push row, in the space before the vibration row at 25. ApplyPush shows
        // it only when no notifier is found, so the gap stays empty otherwise.
        setting.m_LabelOfPushReason = Note(page, "PushReason", text.GetBundleText(kSTRING_PUSH_UNAVAILABLE), 78f);
        // CheckRow returns just the check mark, so the caption is fetched by name afterwards. The
        // row has to exist already, and its name must match the one given to CheckRow.
        setting.m_LabelOfPush = FindLabel(page, "Push");
        setting.m_RootOfCheckVibrate = CheckRow(page, "Vibrate", text.GetBundleText(kSTRING_VIBRATION), 25f, setting.OnTouchVibrate);

        // The caption is a sentence with a {0} slot that takes the gem threshold, formatted
        // independently of the system's culture. It needs the wide label: centred at -40, it spans
        // -280 to 200 and stops short of the check box's touch area, which starts at 202.
        setting.m_RootOfCheckSpendConfirm = CheckRow(page, "SpendConfirm",
            string.Format(System.Globalization.CultureInfo.InvariantCulture, text.GetBundleText(kSTRING_SPEND_CONFIRM), SpendConfirm.kGEM_THRESHOLD), -55f, setting.OnTouchSpendConfirm,
            labelWidth: kWIDE_ROW_LABEL_WIDTH);

        var language = UIBuild.Child(page, "Language", new Vector3(0f, -125f, 0f));
        UIBuild.ShadowLabel(language, "Label", text.GetBundleText(kSTRING_LANGUAGE), 28, UIPalette.kTEXT, (int)kROW_LABEL_WIDTH, 44, 4,
            new Vector3(kLEFT + kROW_LABEL_WIDTH / 2f, 0f, 0f), UILabel.Alignment.Left);
        // Built with an empty caption; UpdateLanguageLabel writes the name of the current language
        // once the screen is initialised.
        var (_, languageLabel, _) = UIBuild.WideButton(language, "BtnLanguage", "bt_s_purple", "", 240, 64, new Vector3(170f, 0f, 0f), 4, setting.OnTouchLanguage, 26);
        setting.m_LabelOfLanguage = languageLabel;

        Heading(page, "AccountHeading", text.GetBundleText(kSTRING_ACCOUNT), -205f);
        // The account rows of the Android build (the ones this desktop build shows) and of the iOS build.
        var aos = UIBuild.Child(page, "AOS");
        // Both platform roots hold a link button at the same spot, and Initialization switches one
        // root on and the other off. The buttons from support downwards hang on the page itself,
        // so they show whichever root is active.
        setting.m_RootOfDefaultAOS = aos;
        (setting.m_SpriteOfAosAccountLink, setting.m_LabelOfAosAccountLink) =
            Button(aos, "BtnAccountLink", "bt_purple", text.GetBundleText(kSTRING_ACCOUNT_LINK), -148f, -275f, setting.OnTouchAccountLink);
        var ios = UIBuild.Child(page, "IOS");
        setting.m_RootOfDefaultIOS = ios;
        (setting.m_SpriteOfIosAccountLink, setting.m_LabelOfIosAccountLink) =
            Button(ios, "BtnAccountLink", "bt_purple", text.GetBundleText(kSTRING_ACCOUNT_LINK), -148f, -275f, setting.OnTouchAccountLink);

        // The account buttons form two columns at -148 and 148. With the default width of 270 each
        // reaches to 13 from the middle, which leaves a gap of 26 between them and an outer edge
        // at 283.
        Button(page, "BtnSupport", "bt_purple", text.GetBundleText(kSTRING_SUPPORT), 148f, -275f, setting.OnTouchSupportMail);
        (setting.m_SpriteOfResetButton, setting.m_LabelOfResetButton) =
            Button(page, "BtnReset", "bt_red", text.GetBundleText(kSTRING_RESET), -148f, -380f, setting.OnTouchReset);
        Button(page, "BtnSignOut", "bt_purple", text.GetBundleText(kSTRING_SIGN_OUT), 148f, -380f, setting.OnTouchSignOut);
        var (delete, deleteLabel) = Button(page, "BtnDeleteAccount", "bt_gray", text.GetBundleText(kSTRING_DELETE_ACCOUNT), 0f, -500f, setting.OnTouchDeleteAccount, 340, 72);
        deleteLabel.fontSize = 24;
        _ = delete;
    }

    /// <summary>
    /// Builds the page for reading comfort: three rows of segment buttons, the talk box opacity,
    /// three check boxes and a preview. Each sprite array is kept in caption order, so index 0 is
    /// the first button and equals the place its touch handler receives.
    /// </summary>
    private static void BuildReadingPage(GameObject frame, UISetting setting, TextManager text)
    {
        var page = UIBuild.Child(frame, "Reading");
        setting.m_RootOfReading = page;

        Heading(page, "TextSizeHeading", text.GetBundleText(kSTRING_TEXT_SIZE), 350f);
        setting.m_ListOfTextSizeButton = Segments(page, "TextSize", 300f, setting.OnTouchTextSize, text,
            kSTRING_SMALL, kSTRING_NORMAL, kSTRING_LARGE, kSTRING_LARGEST);
        Heading(page, "TextSpeedHeading", text.GetBundleText(kSTRING_TEXT_SPEED), 230f);
        // The order of these captions is the meaning of the index passed on: 0 is slow and 3 is
        // instant. Reordering them would make each button choose another speed.
        setting.m_ListOfTextSpeedButton = Segments(page, "TextSpeed", 180f, setting.OnTouchTextSpeed, text,
            kSTRING_SLOW, kSTRING_NORMAL, kSTRING_FAST, kSTRING_INSTANT);
        Heading(page, "AutoSpeedHeading", text.GetBundleText(kSTRING_AUTO_SPEED), 110f);
        setting.m_ListOfAutoSpeedButton = Segments(page, "AutoSpeed", 60f, setting.OnTouchAutoSpeed, text,
            kSTRING_SLOW, kSTRING_NORMAL, kSTRING_FAST);

        setting.m_SliderOfTalkOpacity = SliderRow(page, "TalkOpacity", text.GetBundleText(kSTRING_TALK_OPACITY), -20f, setting.OnChangeTalkOpacity);
        setting.m_RootOfCheckHighContrast = CheckRow(page, "HighContrast", text.GetBundleText(kSTRING_HIGH_CONTRAST), -95f, setting.OnTouchHighContrast);
        setting.m_RootOfCheckSkipRead = CheckRow(page, "SkipRead", text.GetBundleText(kSTRING_SKIP_READ), -165f, setting.OnTouchSkipRead);
        Note(page, "SkipReadInfo", text.GetBundleText(kSTRING_SKIP_READ_INFO), -210f);
        setting.m_RootOfCheckSelfVoicing = CheckRow(page, "SelfVoicing", text.GetBundleText(kSTRING_SELF_VOICING), -265f, setting.OnTouchSelfVoicing);
        setting.m_LabelOfSelfVoicingReason = Note(page, "SelfVoicingReason", text.GetBundleText(SpeechService.kSTRING_UNAVAILABLE), -310f);
        // Fetched by name like the push caption, so it has to follow the CheckRow call that
        // creates the row.
        setting.m_LabelOfSelfVoicing = FindLabel(page, "SelfVoicing");

        // A talk box in small: the chosen size, opacity and contrast, on the story's own colours.
        var preview = UIBuild.Child(page, "Preview", new Vector3(0f, -420f, 0f));
        // The colour is given once for the fallback picture and once directly on the sprite, so
        // the backdrop is amber whichever picture is used. Depths 3, 4 and 5 put scene, box and
        // text on top of one another.
        UIBuild.Common(preview, "Scene", "white", 600, 150, 3, fallback: UISkin.kPANEL, fallbackColor: UIPalette.kAMBER_DEEP).color = UIPalette.kAMBER_DEEP;
        setting.m_SpriteOfPreviewBox = UIBuild.Common(preview, "TalkBox", "panel_dark", 560, 118, 4, fallbackColor: UIPalette.kNIGHT_DEEP);
        setting.m_LabelOfPreview = UIBuild.ShadowLabel(preview, "Text", text.GetBundleText(kSTRING_PREVIEW), kPREVIEW_FONT_SIZE, UIPalette.kTEXT, 520, 104, 5, shadow: false);
        // Shrinks text that would not fit, so a larger font size stays inside the 520 by 104 area
        // of the preview box.
        setting.m_LabelOfPreview.overflowMethod = UILabel.Overflow.ShrinkContent;
    }

    private const int kPREVIEW_FONT_SIZE = 24;

    /// <summary>A row of buttons of which one is chosen; each calls <paramref name="onTouch"/> with its place.</summary>
    private static UISprite[] Segments(GameObject parent, string name, float y, Action<int> onTouch, TextManager text, params int[] captions)
    {
        var row = UIBuild.Child(parent, name, new Vector3(0f, y, 0f));
        const float span = 580f, gap = 10f;
        // Divides what the gaps leave over. Four captions give (580 - 30) / 4 = 137.5 each, three
        // give (580 - 20) / 3 = about 186.7. An empty list would divide by zero, so at least one
        // caption is required.
        float width = (span - gap * (captions.Length - 1)) / captions.Length;
        var sprites = new UISprite[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // A copy per turn for the lambda to capture. The loop variable is one variable shared
            // by all turns, so capturing it directly would make every button report
            // captions.Length.
            int place = i;
            // Centre of button i, counted from the left end of the span. With four captions the
            // centres are -221.25, -73.75, 73.75 and 221.25. The width handed over is cut to a
            // whole number, 137, but the spacing keeps the fraction, so the row stays centred.
            float x = -span / 2f + width / 2f + i * (width + gap);
            var (sprite, _, _) = UIBuild.WideButton(row, "Btn" + i, UILanguageSlot.kSPRITE_NORMAL, text.GetBundleText(captions[i]), (int)width, 64,
                new Vector3(x, 0f, 0f), 4, () => onTouch(place), 24);
            sprites[i] = sprite;
        }
        return sprites;
    }

    /// <summary>A small explaining line under a row, in the column of the row's name (clear of its check box).</summary>
    private static UILabel Note(GameObject parent, string name, string caption, float y)
    {
        // From -280 this reaches to 190, just short of the check box touch area that begins at
        // 202.
        const int width = 470;
        var label = UIBuild.ShadowLabel(parent, name, caption, 20, UIBuild.kTEAL_PALE, width, 48, 4, new Vector3(kLEFT + width / 2f, y, 0f), UILabel.Alignment.Left, shadow: false);
        label.overflowMethod = UILabel.Overflow.ShrinkContent;
        return label;
    }

    /// <summary>
    /// Walks from the page to the named row and on to its child "Label", the name the row helpers
    /// give their captions. Gives null when a step finds nothing, so callers must allow for a
    /// missing label.
    /// </summary>
    private static UILabel? FindLabel(GameObject page, string row)
        => page.transform.Find(row)?.Find("Label")?.gameObject.GetComponent<UILabel>();

    /// <summary>
    /// Builds the page for personalised adverts and policies. Its rows hang under the AOS root, so
    /// that root must be active for them to show.
    /// </summary>
    private static void BuildPrivacyPage(GameObject frame, UISetting setting, TextManager text)
    {
        var page = UIBuild.Child(frame, "Privacy");
        setting.m_RootOfPrivacy = page;
        var aos = UIBuild.Child(page, "AOS");
        setting.m_RootOfPrivacyAOS = aos;
        setting.m_RootOfPrivacyIOS = UIBuild.Child(page, "IOS");

        Heading(aos, "AdHeading", text.GetBundleText(kSTRING_PERSONAL_AD), 350f);
        var ad = UIBuild.Child(aos, "PersonalAd", new Vector3(0f, 275f, 0f));
        // Starts empty because its text depends on the switch: ShowPersonalAd writes the activated
        // or deactivated caption. It spans -280 to 50, and the touch area of the info button
        // starts at 54.
        setting.m_LabelOfPersonalAd = UIBuild.ShadowLabel(ad, "Label", "", 28, UIPalette.kTEXT, 330, 44, 4,
            new Vector3(kLEFT + 165f, 0f, 0f), UILabel.Alignment.Left);
        var info = UIBuild.Child(ad, "BtnInfo", new Vector3(90f, 0f, 0f));
        var infoIcon = UIBuild.Common(info, "Icon", "icon_question", 52, 52, 4, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kSLATE, sliced: false);
        UIBuild.Touch(info, 72, 72, setting.OnTouchPersonalAdInfo, infoIcon);

        // The switch: a pill that is teal with its knob right when on, grey with its knob left when off.
        var toggle = UIBuild.Child(ad, "BtnPersonalAd", new Vector3(215f, 0f, 0f));
        // Both looks are built at the same place, and ShowPersonalAd keeps exactly one active. The
        // touch area and button belong to their parent, so the switch can still be pressed after
        // the looks are swapped.
        setting.m_RootOfActivePersonalAd = Switch(toggle, "On", true);
        setting.m_RootOfDeactivePersonalAd = Switch(toggle, "Off", false);
        UIBuild.TouchArea(toggle, 130, 70);
        // The button is added by hand, without a sprite of its own, because the visible picture
        // alternates between two objects.
        toggle.AddComponent<UIButton>().onClick.Add(setting.OnTouchPersonalAd);

        var explain = UIBuild.Child(aos, "PersonalAdInfo", new Vector3(0f, 140f, 0f));
        UIBuild.Common(explain, "Back", "panel_dark", 580, 170, 3, fallbackColor: UIPalette.kNIGHT_DEEP);
        var body = UIBuild.ShadowLabel(explain, "Text", text.GetBundleText(kSTRING_PERSONAL_AD_INFO), 23, UIBuild.kTEAL_PALE, 540, 140, 5, shadow: false);
        body.overflowMethod = UILabel.Overflow.ShrinkContent;
        body.alignment = UILabel.Alignment.Left;
        // Covers y 55 to 225, between the switch row and the button at -20. Initialization hides
        // it and the info button toggles it, so the space is reserved even while it is closed.
        setting.m_RootOfPersonalAdInfo = explain;

        Button(aos, "BtnDoNotSell", "bt_purple", text.GetBundleText(kSTRING_DO_NOT_SELL), 0f, -20f, setting.OnTouchDoNotSell, 480, 88);
        Button(aos, "BtnTerms", "bt_purple", text.GetBundleText(kSTRING_TERMS), 0f, -130f, setting.OnTouchTerms, 480, 88);
        Button(aos, "BtnPrivacyPolicy", "bt_purple", text.GetBundleText(kSTRING_PRIVACY_POLICY), 0f, -240f, setting.OnTouchPrivacyPolicy, 480, 88);
    }

    /// <summary>
    /// Returns the background sprite, which SetTab later repaints to mark the open page. It starts
    /// with the "off" picture; the first ShowPage call corrects the chosen tab.
    /// </summary>
    private static UISprite Tab(GameObject parent, string name, string caption, float x, Action onTouch)
    {
        var root = UIBuild.Child(parent, name, new Vector3(x, 0f, 0f));
        var sprite = UIBuild.Common(root, "Background", kSPRITE_TAB_OFF, kTAB_WIDTH, 72, 3, fallbackColor: UIPalette.kVIOLET);
        UIBuild.ShadowLabel(root, "Label", caption, 28, UIPalette.kTEXT, kTAB_WIDTH - 24, 48, 4);
        UIBuild.Touch(root, kTAB_WIDTH, 72, onTouch, sprite);
        return sprite;
    }

    /// <summary>
    /// A caption with a thin rule 24 below it. The label is 560 wide and centred on 0, so its left
    /// edge falls on -280, in line with the row captions.
    /// </summary>
    private static void Heading(GameObject parent, string name, string caption, float y)
    {
        var root = UIBuild.Child(parent, name, new Vector3(0f, y, 0f));
        UIBuild.ShadowLabel(root, "Label", caption, 24, UIBuild.kLANTERN, 560, 36, 4, new Vector3(0f, 0f, 0f), UILabel.Alignment.Left);
        UIBuild.Common(root, "Rule", "white", 580, 2, 3, new Vector3(0f, -24f, 0f), UISkin.kWHITE, UIPalette.kTEAL with { a = 0.35f }, sliced: false)
            .color = UIPalette.kTEAL with { a = 0.35f };
    }

    /// <summary>
    /// A caption and a slider. The label is 40 narrower than in other rows and ends at -60; the
    /// track is 330 wide around 120 and starts at -45, which leaves the two clear of each other.
    /// </summary>
    private static UISlider SliderRow(GameObject parent, string name, string caption, float y, Action onChange)
    {
        const int width = 330;
        var row = UIBuild.Child(parent, name, new Vector3(0f, y, 0f));
        UIBuild.ShadowLabel(row, "Label", caption, 28, UIPalette.kTEXT, (int)kROW_LABEL_WIDTH - 40, 44, 4,
            new Vector3(kLEFT + (kROW_LABEL_WIDTH - 40f) / 2f, 0f, 0f), UILabel.Alignment.Left);
        var go = UIBuild.Child(row, "Slider", new Vector3(120f, 0f, 0f));
        var back = UIBuild.Common(go, "Background", "gauge_bg", width, 30, 4, fallbackColor: UIPalette.kNIGHT_DEEP);
        // Placed at the track's left end and pivoted there on the next line, so a change of its
        // width moves only the right end. With a centred pivot the fill would spread to both
        // sides.
        var fill = UIBuild.Common(go, "Foreground", "gauge_fill", width, 30, 5, new Vector3(-width / 2f, 0f, 0f), fallbackColor: UIPalette.kAMBER);
        fill.pivot = UIWidget.Pivot.Left;
        var thumb = UIBuild.Common(go, "Thumb", "progress_spot_on", 44, 44, 6, new Vector3(width / 2f, 0f, 0f), UISkin.kCIRCLE, UIBuild.kLANTERN, sliced: false);
        var slider = go.AddComponent<UISlider>();
        slider.backgroundWidget = back;
        slider.foregroundWidget = fill;
        slider.thumb = thumb.transform;
        // 40 wider than the track, 20 at each end, so the 44 wide thumb is still easy to grab at
        // the lowest and highest value.
        UIBuild.TouchArea(go, width + 40, 64);
        // The handler can be called when code sets the value as well as on a drag; the volume
        // handlers ignore calls made before Initialization has finished.
        slider.onChange.Add(onChange);
        return slider;
    }

    /// <summary>A row with a check box; answers the check mark, shown while the switch is on.</summary>
    private static GameObject CheckRow(GameObject parent, string name, string caption, float y, Action onTouch, float labelWidth = kROW_LABEL_WIDTH)
    {
        var row = UIBuild.Child(parent, name, new Vector3(0f, y, 0f));
        UIBuild.ShadowLabel(row, "Label", caption, 28, UIPalette.kTEXT, (int)labelWidth, 44, 4,
            new Vector3(kLEFT + labelWidth / 2f, 0f, 0f), UILabel.Alignment.Left);
        var box = UIBuild.Child(row, "BtnCheck", new Vector3(250f, 0f, 0f));
        var back = UIBuild.Common(box, "Box", "panel_dark", 64, 64, 4, fallbackColor: UIPalette.kNIGHT_DEEP);
        var mark = UIBuild.Common(box, "Check", "flag_check", 56, 56, 5, fallback: UISkin.kCIRCLE, fallbackColor: UIPalette.kTEAL, sliced: false);
        // The box, not the mark, is the touched sprite, and only the mark is returned. Hiding the
        // mark therefore leaves the box visible and touchable, so the switch can be turned on
        // again.
        UIBuild.Touch(box, 96, 80, onTouch, back);
        return mark.gameObject;
    }

    /// <summary>
    /// Wraps WideButton and drops the third value it returns. Callers that grey the button later
    /// keep both sprite and label.
    /// </summary>
    private static (UISprite Sprite, UILabel Label) Button(GameObject parent, string name, string sprite, string caption, float x, float y, Action onTouch,
        int width = 270, int height = 88)
    {
        var (background, label, _) = UIBuild.WideButton(parent, name, sprite, caption, width, height, new Vector3(x, y, 0f), 4, onTouch, 26);
        return (background, label);
    }

    /// <summary>
    /// Builds one fixed look of the switch, on or off, rather than a switch that changes. The knob
    /// sits at 27 or -27: with its half width of 22 it reaches 49, inside the pill's half width of
    /// 55.
    /// </summary>
    private static GameObject Switch(GameObject parent, string name, bool isOn)
    {
        var root = UIBuild.Child(parent, name);
        var pill = UIBuild.Common(root, "Pill", "white", 110, 54, 4, fallback: UISkin.kBUTTON, fallbackColor: isOn ? UIPalette.kTEAL : UIPalette.kSLATE);
        // Atlas, picture and colour are set again after Common, so the pill has the rounded button
        // shape even where Common found a picture called "white". The knob is treated the same
        // way.
        pill.atlas = UISkin.Atlas;
        pill.spriteName = UISkin.kBUTTON;
        pill.type = UISprite.Type.Sliced;
        pill.color = isOn ? UIPalette.kTEAL : UIPalette.kSLATE;
        var knob = UIBuild.Common(root, "Knob", "white", 44, 44, 5, new Vector3(isOn ? 27f : -27f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kTEXT, sliced: false);
        knob.atlas = UISkin.Atlas;
        knob.spriteName = UISkin.kCIRCLE;
        knob.color = UIPalette.kTEXT;
        return root;
    }
}
