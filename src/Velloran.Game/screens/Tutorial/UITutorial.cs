using System.Numerics;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// Walks a first-time player through the lobby: each step of the tutorial table points at a
/// button, says a line through the lantern spirit, and lifts the pointed-at button above the
/// dimmed screen. The last touch (or the skip button) marks the tutorial done on the backend.
/// </summary>
public partial class UITutorial : SLayer
{
    public const int kCHANGE_SPRITE_INDEX = 2029;
    public const float kCHARACTER_BOX = 330f;
    public const string kSPRITE_CHARACTER = "tutorial_char";
    public const string kSPRITE_CHARACTER_ALT = "tutorial_char_alt";

    public static readonly Vector3 kTOP_ROTATION = new(0f, 0f, 0f);
    public static readonly Vector3 kBOTTOM_ROTATION = new(0f, 0f, 180f);
    public static readonly Vector3 kLEFT_ROTATION = new(0f, 0f, 90f);
    public static readonly Vector3 kRIGHT_ROTATION = new(0f, 0f, 270f);

    public BoxCollider? m_BoxCollider;
    public GameObject? m_ObjectOfMouse;
    public GameObject? m_ObjectOfTalkBox;
    public UILabel? m_LabelOfTalkbox;
    public UISprite? m_SpriteOfCharacter;
    public int m_Index;
    public Vector2 m_ScreenRatio = Vector2.One;
    public Transform? m_ParentTransform;
    public GameObject? m_ObjectTarget;
    public List<TutorialData> m_ListOfTutorialData = new();

    private int m_TargetSiblingIndex;
    private bool m_IsCleared;

    /// <summary>Whether every step has been shown (the next touch finishes the tutorial).</summary>
    public bool IsLastStepShown => m_Index >= m_ListOfTutorialData.Count;

    public override void Initialization()
    {
        base.Initialization();
        m_ListOfTutorialData = TableManager.Instance.GetTutorialDatas();
        m_ScreenRatio = GameManager.Instance.Ratio;
        if (m_ScreenRatio.X <= 0f || m_ScreenRatio.Y <= 0f) m_ScreenRatio = Vector2.One;
        m_Index = 0;
        ShowStep();
    }

    /// <summary>Shows the step at <see cref="m_Index"/> and moves on to the next one.</summary>
    public void ShowStep()
    {
        if (m_Index < 0 || m_Index >= m_ListOfTutorialData.Count) return;
        var data = m_ListOfTutorialData[m_Index];
        float factor = data.IS_RATIO ? m_ScreenRatio.Y : 1f;

        if (m_ObjectOfMouse is not null)
        {
            var rotation = data.MOUSE.DIRECTION switch
            {
                1 => kTOP_ROTATION,
                2 => kBOTTOM_ROTATION,
                3 => kLEFT_ROTATION,
                4 => kRIGHT_ROTATION,
                _ => (Vector3?)null,
            };
            m_ObjectOfMouse.SetActive(rotation is not null);
            if (rotation is { } r)
            {
                m_ObjectOfMouse.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, r.Z * Mathf.Deg2Rad);
                m_ObjectOfMouse.transform.localPosition = new Vector3(data.MOUSE.X, factor * data.MOUSE.Y, 0f);
            }
        }

        if (m_ObjectOfTalkBox is not null)
        {
            bool hasTalk = data.TALK_BOX.X != 0 || data.TALK_BOX.Y != 0;
            m_ObjectOfTalkBox.SetActive(hasTalk);
            if (hasTalk)
            {
                m_ObjectOfTalkBox.transform.localPosition = new Vector3(data.TALK_BOX.X, data.TALK_BOX.Y, 0f);
                if (m_LabelOfTalkbox is not null) m_LabelOfTalkbox.text = TextManager.Instance.GetBundleText(data.STRING_INDEX);
            }
        }

        if (data.TARGET_POS.X != 0 || data.TARGET_POS.Y != 0) LiftTarget(new Vector2(m_ScreenRatio.X * data.TARGET_POS.X, m_ScreenRatio.Y * data.TARGET_POS.Y));

        UpdateCharacter(data.STRING_INDEX == kCHANGE_SPRITE_INDEX);
        m_Index++;
    }

    private void UpdateCharacter(bool isAlternate)
    {
        var sprite = m_SpriteOfCharacter;
        if (sprite is null) return;
        bool isCommon = UISkin.Apply(sprite, isAlternate ? kSPRITE_CHARACTER_ALT : kSPRITE_CHARACTER, UISkin.kCIRCLE, UIPalette.kAMBER);
        var size = new Vector2(kCHARACTER_BOX, kCHARACTER_BOX);
        if (isCommon && sprite.GetAtlasSprite() is { } picture)
            size = UtilManager.Instance.FixedToMaxSize(kCHARACTER_BOX, kCHARACTER_BOX, picture.width, picture.height);
        else if (!isCommon)
            size = new Vector2(160f, 160f);
        sprite.SetDimensions((int)MathF.Round(size.X), (int)MathF.Round(size.Y));
    }

    /// <summary>
    /// Finds the button under <paramref name="design"/> and moves it under this layer, so it
    /// is drawn above the dimming; its own touch area is switched off while it is shown here.
    /// </summary>
    private void LiftTarget(Vector2 design)
    {
        if (m_BoxCollider is not null) m_BoxCollider.enabled = false;
        var hit = UICamera.Raycast(design);
        if (hit is not null && !hit.transform.IsChildOf(CacheTransform))
        {
            m_ObjectTarget = hit;
            m_ParentTransform = hit.transform.parent;
            m_TargetSiblingIndex = hit.transform.GetSiblingIndex();
            SetTargetInteractive(hit, false);
            hit.transform.SetParent(CacheTransform, true);
            Refresh(hit);
        }
        if (m_BoxCollider is not null) m_BoxCollider.enabled = true;
    }

    /// <summary>Puts the lifted button back where it came from, touchable again.</summary>
    public void ReturnTarget()
    {
        var target = m_ObjectTarget;
        var parent = m_ParentTransform;
        m_ObjectTarget = null;
        m_ParentTransform = null;
        if (target is null || target.IsDestroyed) return;
        if (parent is not null && !parent.IsDestroyed)
        {
            target.transform.SetParent(parent, true);
            RestoreSiblingIndex(target.transform, parent, m_TargetSiblingIndex);
        }
        Refresh(target);
        SetTargetInteractive(target, true);
    }

    private static void RestoreSiblingIndex(Transform target, Transform parent, int index)
    {
        // Grids lay their children out in sibling order; the button goes back to its place.
        var later = new List<Transform>();
        foreach (var child in parent.Children)
            if (child != target && child.GetSiblingIndex() >= index) later.Add(child);
        foreach (var child in later) child.SetAsLastSibling();
    }

    private static void SetTargetInteractive(GameObject target, bool isOn)
    {
        var position = target.GetComponent<TweenPosition>();
        if (position is not null) position.enabled = isOn;
        var collider = target.GetComponent<BoxCollider>();
        if (collider is not null) collider.enabled = isOn;
        // A pressed look must not stay on the button while it is lifted.
        var button = target.GetComponent<UIButton>();
        if (button is not null && isOn) button.SetState(UIButton.State.Normal, true);
    }

    private static void Refresh(GameObject target)
    {
        target.SetActive(false);
        target.SetActive(true);
    }

    // --- touches ---------------------------------------------------------------------------

    public void OnTouchScreen()
    {
        if (IsRequesting()) return;
        if (IsLastStepShown)
        {
            ReturnTarget();
            SendClear();
            return;
        }
        ReturnTarget();
        ShowStep();
    }

    public void OnTouchSkip()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        if (IsRequesting()) return;
        ReturnTarget();
        SendClear();
    }

    // While the clear request has not settled a second send would only repeat it.
    private NetworkRequest? m_ClearRequest;

    private bool IsRequesting() => m_ClearRequest is { IsSettled: false };

    private void SendClear() => m_ClearRequest = NetworkManager.Instance.ReqTutorialClear(() =>
    {
        m_IsCleared = true;
        GameManager.Instance.Pop<UITutorial>();
    });

    public override void DisposeObject()
    {
        ReturnTarget();
        base.DisposeObject();
        // Only a finished tutorial hands back to the lobby; a restart clearing every layer does not.
        if (m_IsCleared && GameManager.Instance.GetObject<UILobby>() is { IsDestroyed: false } lobby) lobby.Show();
    }
}
