/*
 * Keeps in m_State which of three pages is in view and slides the lobby object sideways to match.
 * Touches and notifications end in LeftMove or RightMove, which check that a page lies on that
 * side and then call Move. Move sets the state before anything else, because SlideLobby and
 * UpdateButtons both read it, and then blocks touches and shows or hides what belongs to the lobby
 * page. Initialization has to come first, since it finds out which side pages exist.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The page navigator under the lobby: which of the three pages is in view, the arrow
/// buttons that slide between them, and the mail button with its badge.
/// </summary>
public partial class UILobbyNav : SLayer
{
    /// <summary>
    /// The values follow the pages from left to right, and LeftMove and RightMove go to the
    /// neighbour only.
    /// </summary>
    public enum kSTATE
    {
        Wardrobe = 0,
        Lobby = 1,
        Room = 2,
    }

    /// <summary>
    /// The values serve two entry points: CheckLobby, CheckWardrobe and CheckRoom are questions for
    /// CheckResult, the others are orders for Notify. Sent to the other method, a value gives false
    /// or does nothing.
    /// </summary>
    public enum kNOTIFY
    {
        CheckNewMail = 0,
        CheckLobby = 1,
        CheckWardrobe = 2,
        CheckRoom = 3,
        ShowWardrobe = 4,
        ShowLobby = 5,
        ShowSpecialUI = 6,
        ResetMove = 7,
    }

    /// <summary>
    /// These are positions of the lobby object, not of the pages: it goes right (280) when the
    /// wardrobe on the left is in view and left (-800) for the room.
    /// </summary>
    public const int kPOS_X_WARDROBE = 280;
    public const int kPOS_X_LOBBY = 0;
    public const int kPOS_X_ROOM = -800;
    public const float kTWEEN_DURATION = 0.25f;
    public const float kRESET_DURATION = 0.1f;
    public const int kSTRING_LOBBY = 1001;
    public const int kSTRING_WARDROBE = 1002;
    public const int kSTRING_ROOM = 1003;
    private const float kONE_FRAME = 1f / 60f;

    public GameObject? m_RootOfLeftButton;
    public GameObject? m_RootOfRightButton;
    public UILabel? m_LabelOfLeft;
    public UILabel? m_LabelOfRight;
    public GameObject? m_RootOfMail;
    public UISprite? m_SpriteOfNewMail;
    public kSTATE m_State = kSTATE.Lobby;

    public kSTATE STATE => m_State;

    // A page whose screen is not in this build is not offered.
    private bool m_HasWardrobe;
    private bool m_HasRoom;

    public override void Initialization()
    {
        base.Initialization();
        IsEscapeEvent = false;
        IsTopCheckable = false;
        m_State = kSTATE.Lobby;
        // The buttons keep to the bottom edge of screens taller than the design.
        if (m_RootOfNav is not null)
            m_RootOfNav.transform.localPosition -= new Vector3(0f, GameManager.Instance.FixPixel.Y, 0f);
        // Both flags must be known before the drag limits are set and before UpdateButtons decides
        // which arrows to show.
        m_HasWardrobe = Resources.LoadTemplate(Constants.kPREFAB_UI_WARDROBE) is not null;
        m_HasRoom = Resources.LoadTemplate(Constants.kPREFAB_UI_ROOM) is not null;
        m_RootOfMail?.SetActive(true);
        if (GameManager.Instance.GetObject<UILobby>() is { } lobby)
        {
            // With no page on a side, the lobby's limit there becomes 0, its own resting x. This
            // takes effect only if UILobby already exists at this point.
            if (!m_HasWardrobe) lobby.m_LeftLimitX = kPOS_X_LOBBY;
            if (!m_HasRoom) lobby.m_RightLimitX = kPOS_X_LOBBY;
        }
        GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.HideSellIcon);
        UpdateButtons();
        CheckNewMail();
    }

    public override void Notify(Enum value)
    {
        switch (EnumExtension.Parse<kNOTIFY>(value))
        {
            case kNOTIFY.CheckNewMail: CheckNewMail(); break;
            // Each order is one step at most; ShowWardrobe sent while the wardrobe is in view
            // changes nothing.
            case kNOTIFY.ShowWardrobe: LeftMove(); break;
            case kNOTIFY.ShowSpecialUI: RightMove(); break;
            // The way back depends on the side: right from the wardrobe, left from the room, and
            // no move when the lobby is already in view.
            case kNOTIFY.ShowLobby:
                if (m_State == kSTATE.Wardrobe) RightMove();
                else if (m_State == kSTATE.Room) LeftMove();
                break;
            case kNOTIFY.ResetMove: ResetMove(); break;
        }
    }

    public override bool CheckResult(Enum value) => EnumExtension.Parse<kNOTIFY>(value) switch
    {
        kNOTIFY.CheckLobby => m_State == kSTATE.Lobby,
        kNOTIFY.CheckWardrobe => m_State == kSTATE.Wardrobe,
        kNOTIFY.CheckRoom => m_State == kSTATE.Room,
        _ => false,
    };

    public void OnTouchLeftMove()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        LeftMove();
    }

    public void OnTouchRightMove()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        RightMove();
    }

    public void OnTouchMail()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        GameManager.Instance.Push<UIMail>(Constants.kPREFAB_UI_MAIL);
    }

    /// <summary>
    /// From the lobby this needs the wardrobe page to exist; from the room the lobby is always
    /// there to return to. In the wardrobe, the leftmost page, it does nothing.
    /// </summary>
    private void LeftMove()
    {
        if (m_State == kSTATE.Lobby && m_HasWardrobe) Move(kSTATE.Wardrobe);
        else if (m_State == kSTATE.Room) Move(kSTATE.Lobby);
    }

    private void RightMove()
    {
        if (m_State == kSTATE.Wardrobe) Move(kSTATE.Lobby);
        else if (m_State == kSTATE.Lobby && m_HasRoom) Move(kSTATE.Room);
    }

    public static int GetPosX(kSTATE state) => state switch
    {
        kSTATE.Wardrobe => kPOS_X_WARDROBE,
        kSTATE.Room => kPOS_X_ROOM,
        _ => kPOS_X_LOBBY,
    };

    private void Move(kSTATE state)
    {
        var layers = GameManager.Instance;
        var lobby = layers.GetObject<UILobby>();
        // The drag ends before the tween begins, so that the two do not compete for the lobby's
        // position.
        lobby?.CancelDrag();
        m_State = state;
        SlideLobby(lobby, kTWEEN_DURATION);
        UpdateButtons();
        IgnoreTouches(kTWEEN_DURATION);
        // Story progress and the lobby's main button belong to the lobby page alone. Returning to
        // it also tells the room to hide its special UI, whichever side the player comes from.
        if (state == kSTATE.Lobby)
        {
            layers.Show<UIStoryProgress>();
            layers.Notify<UIRoom>(UIRoom.kNOTIFY.HideSpecialUI);
            layers.Notify<UILobby>(UILobby.kNOTIFY.ShowMainButton);
        }
        else
        {
            layers.Hide<UIStoryProgress>();
            layers.Notify<UILobby>(UILobby.kNOTIFY.HideMainButton);
        }
    }

    /// <summary>
    /// Puts the lobby back at the x of the page in view, for instance after a drag that did not
    /// change the page. m_State stays as it is, so buttons and layers need no update.
    /// </summary>
    private void ResetMove()
    {
        var lobby = GameManager.Instance.GetObject<UILobby>();
        lobby?.CancelDrag();
        SlideLobby(lobby, kTWEEN_DURATION);
        IgnoreTouches(kRESET_DURATION);
    }

    /// <summary>
    /// The target comes from m_State, so a caller changing page must set it first. Only x changes;
    /// y and z keep their current values.
    /// </summary>
    private void SlideLobby(UILobby? lobby, float duration)
    {
        if (lobby is null) return;
        var p = lobby.CacheTransform.localPosition;
        TweenPosition.Begin(lobby.CacheGameObject, duration, new Vector3(GetPosX(m_State), p.Y, p.Z));
    }

    // Touches wait until the slide is over, one frame more so the last step lands first.
    private static void IgnoreTouches(float duration)
    {
        var layers = GameManager.Instance;
        // A touch blocker that is already up gets the new duration instead of a second one being
        // stacked on it. For a page move that is 0.25 + 1/60, about 0.267 seconds.
        if (layers.GetObject<UITouchIgnore>() is { } running)
        {
            running.UpdateUI(duration + kONE_FRAME);
            return;
        }
        layers.Push<UITouchIgnore>(ignore => ignore.UpdateUI(duration + kONE_FRAME), Constants.kPREFAB_UI_COMMON_TOUCH_IGNORE);
    }

    /// <summary>
    /// Brings the arrows, their labels and the wardrobe layer in line with m_State. Each label
    /// names the page its arrow leads to, not the current one.
    /// </summary>
    private void UpdateButtons()
    {
        var text = TextManager.Instance;
        switch (m_State)
        {
            case kSTATE.Wardrobe:
                m_RootOfLeftButton?.SetActive(false);
                m_RootOfRightButton?.SetActive(true);
                SetText(m_LabelOfRight, text.GetBundleText(kSTRING_LOBBY));
                // The wardrobe is shown before it is told to show its sell icon; the lobby case
                // goes in reverse, hiding the icon and then the layer.
                GameManager.Instance.Show<UIWardrobe>();
                GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.ShowSellIcon);
                break;
            case kSTATE.Lobby:
                m_RootOfLeftButton?.SetActive(m_HasWardrobe);
                m_RootOfRightButton?.SetActive(m_HasRoom);
                SetText(m_LabelOfLeft, text.GetBundleText(kSTRING_WARDROBE));
                SetText(m_LabelOfRight, text.GetBundleText(kSTRING_ROOM));
                GameManager.Instance.Notify<UIWardrobe>(UIWardrobe.kNOTIFY.HideSellIcon);
                GameManager.Instance.Hide<UIWardrobe>();
                break;
            // The wardrobe needs no hiding here, because RightMove reaches the room only from the
            // lobby, whose case has already hidden it.
            case kSTATE.Room:
                m_RootOfRightButton?.SetActive(false);
                m_RootOfLeftButton?.SetActive(true);
                SetText(m_LabelOfLeft, text.GetBundleText(kSTRING_LOBBY));
                break;
        }
    }

    private static void SetText(UILabel? label, string text)
    {
        if (label is not null) label.text = text;
    }

    private void CheckNewMail()
    {
        if (m_SpriteOfNewMail is not null) m_SpriteOfNewMail.enabled = DataManager.Instance.IsNewMail();
    }
}
