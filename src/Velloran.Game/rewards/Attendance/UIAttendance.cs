/*
 * Chooses one attendance row when the layer opens and presents it: the character, the spoken text,
 * the reward and the advert caption all come from m_Data. Confirm sends the row's index with the
 * advert flag off; the advert button sends it with the flag on, from the callback given to the
 * advert. In both cases the layer is popped in the request's own callback. Disposal notifies the
 * lobby and gives up the character slot.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// The nightly greeting: a resident of the house offers the check-in reward, doubled for an
/// advert. The very first check-in always has the first row; later ones a random other row.
/// </summary>
public partial class UIAttendance : SLayer
{
    public const int kSTRING_AD_REWARD = 1034;
    public const int kSTRING_AD_FAILED = 7507;
    public const string kTABLE_PATH = "Scripts/ATTENDANCE";
    public const int kFIRST_INDEX = 1;

    public GameObject? m_RootOfPopup;
    public Transform? m_TransOfCharacter;
    public UILabel? m_LabelOfText;
    public UILabel? m_LabelOfRewardQty;
    public UILabel? m_LabelOfAdButton;
    public UILabel? m_LabelOfName;
    public UISprite? m_SpriteOfReward;
    public AttendanceData? m_Data;
    public UIBaseCharacterSlot? m_CharacterSlot;
    public int m_CharacterDepth = 1;

    public override void Initialization()
    {
        base.Initialization();
        m_RootOfPopup?.SetActive(true);
        var rows = RewardTables.Load<AttendanceData>(kTABLE_PATH);
        // A player with no attendance record counts as index 0 and so gets the first row.
        m_Data = ChooseRow(rows, DataManager.Instance.UserAttendanceData?.INDEX ?? 0, TableManager.Instance.Random);
        if (m_Data is null)
        {
            // The layer stays open without a row: confirm then only closes it and the advert
            // button does nothing.
            SDebug.LogWarning($"{kTABLE_PATH} has no row to offer");
            return;
        }
        ShowCharacter(m_Data.CHARACTER_CODE);
        if (m_LabelOfText is not null) m_LabelOfText.text = RewardLinks.Text(m_Data.STRING_INDEX);
        if (m_LabelOfName is not null) m_LabelOfName.text = RewardLinks.Text(m_Data.CHARACTER_CODE);
        // Only the first reward entry is shown. A quantity of 50 gives "50" on the label and 100
        // in the advert caption; an empty list gives 0 for both and leaves the icon as built.
        int qty = m_Data.REWARD.Count > 0 ? m_Data.REWARD[0].QTY : 0;
        if (m_LabelOfRewardQty is not null) m_LabelOfRewardQty.text = qty.ToString(CultureInfo.InvariantCulture);
        if (m_LabelOfAdButton is not null) m_LabelOfAdButton.text = RewardLinks.Format(kSTRING_AD_REWARD, qty * 2);
        if (m_Data.REWARD.Count > 0)
        {
            SpriteManager.Instance.UpdateItem(m_SpriteOfReward, m_Data.REWARD[0].ITEM_CODE, true, 0);
            SpriteManager.Instance.UpdateMaxSize(m_SpriteOfReward, kREWARD_ICON_SIZE);
        }
    }

    /// <summary>The first row for the first check-in ever (held index 0), otherwise any row but the first, uniformly.</summary>
    public static AttendanceData? ChooseRow(List<AttendanceData> rows, int heldIndex, Random random)
    {
        if (heldIndex == 0) return rows.Find(static r => r.INDEX == kFIRST_INDEX);
        var others = rows.FindAll(static r => r.INDEX != kFIRST_INDEX);
        // Next excludes its upper bound, so each index is valid, and the empty list is caught
        // first because indexing it would throw. The held row is not excluded and can come up
        // again.
        return others.Count == 0 ? null : others[random.Next(others.Count)];
    }

    private void ShowCharacter(int characterCode)
    {
        var pools = PoolManager.Instance;
        // The pool is created on first use only, since other screens may share it.
        if (!pools.HasKey<UIBaseCharacterSlot>()) pools.Create<UIBaseCharacterSlot>(UICharacter.kSLOT_PATH, 1);
        m_CharacterSlot = pools.Pop<UIBaseCharacterSlot>(m_TransOfCharacter ?? CacheTransform);
        var slot = m_CharacterSlot;
        if (slot is null) return;
        // The slot gets its character before its face is measured. A face at height 250 then moves
        // the slot to 330 - 250 = 80; without a face position the slot stays where it is.
        slot.UpdateUI(new VNCharacterData { CODE = characterCode, POSITION = VNCharacterData.kPOSITION.Center }, m_CharacterDepth);
        // Every character's face comes to the same height above the talk box, whatever their build.
        if (slot.TryGetFacePosition(out var face))
            slot.CacheTransform.localPosition = new System.Numerics.Vector3(0f, kFACE_Y - face.Y, 0f);
    }

    public void OnTouchConfirm()
    {
        var data = m_Data;
        if (data is null)
        {
            GameManager.Instance.Pop<UIAttendance>();
            return;
        }
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        NetworkManager.Instance.ReqAttendance(data.INDEX, false, _ => GameManager.Instance.Pop<UIAttendance>());
    }

    public void OnTouchAd()
    {
        var data = m_Data;
        if (data is null) return;
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        // The request sits in the advert's callback, so the tap alone claims nothing.
        RewardedAdvert.Show(kSTRING_AD_FAILED,
            () => NetworkManager.Instance.ReqAttendance(data.INDEX, true, _ => GameManager.Instance.Pop<UIAttendance>()));
    }

    public override void DisposeObject()
    {
        // Placed in disposal, so the lobby is told whichever button closed the layer.
        GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.ShowReviewPopup);
        var slot = m_CharacterSlot;
        // Cleared before the slot is disposed, so a repeated call finds nothing to dispose again.
        m_CharacterSlot = null;
        if (slot is not null && !slot.IsDestroyed) slot.DisposeObject();
        base.DisposeObject();
    }
}
