using System.Globalization;
using Velloran.Engine;

namespace Velloran;

/// <summary>
/// A limited package offered on the lobby page once the player has come far enough along the
/// story line, for a set time from the night they got there, with the time it has left.
/// </summary>
public partial class UILobbyPackageIcon : SObject
{
    /// <summary>The lobby packages: shop index, value key of the scene number that opens it, value key of how long it runs (seconds).</summary>
    public static readonly (int Index, int SceneKey, int DurationKey)[] kPACKAGES =
    {
        (Constants.kSHOP_LOBBY_PACKAGE_INDEX_322, Constants.kVALUE_SHOP_322_PACKAGE_SCENE_NUMBER, Constants.kVALUE_SHOP_322_PACKAGE_DURATION),
        (Constants.kSHOP_LOBBY_PACKAGE_INDEX_323, Constants.kVALUE_SHOP_323_PACKAGE_SCENE_NUMBER, Constants.kVALUE_SHOP_323_PACKAGE_DURATION),
    };

    public const float kCELL_HEIGHT = 170f;

    public UISprite? m_SpriteOfIcon;
    public UILabel? m_LabelOfTime;
    public int m_Index;
    public long m_RemainDT;
    public float m_Tick;

    public void UpdateUI(int index)
    {
        m_Index = index;
        SpriteManager.Instance.UpdateLobbyPackageIcon(m_SpriteOfIcon, index);
        if (m_SpriteOfIcon is not null) SpriteManager.Instance.UpdateMaxSize(m_SpriteOfIcon, 130);
        m_Tick = 0f;
        m_RemainDT = GetRemainSeconds(index);
        WriteTime();
        Show();
    }

    /// <summary>
    /// Seconds the package still runs: from the first clear of the episode that led to its scene
    /// number, for the value table's duration. 0 when it is not offered (no such article for
    /// sale, the player has not got there, or the time is over).
    /// </summary>
    public static long GetRemainSeconds(int index)
    {
        var entry = Array.Find(kPACKAGES, p => p.Index == index);
        if (entry.Index == 0) return 0;
        var shop = TableManager.Instance.GetShopData(index);
        var user = DataManager.Instance.m_UserData;
        if (shop is null || !shop.ACTIVE || shop.PAYMENT.ITEM_CODE == 0 || user is null) return 0;
        var tables = TableManager.Instance;
        int scene = tables.GetValue(entry.SceneKey);
        long duration = tables.GetValue(entry.DurationKey);
        if (scene == 0 || duration <= 0) return 0;
        long start = long.MaxValue;
        foreach (var clear in user.STORY.CLEAR)
        {
            var direction = tables.GetDirectionData().Find(d => d.INDEX == clear.INDEX);
            if (direction is null || direction.SCENE_NUMBER.NEXT != scene || clear.DT <= 0) continue;
            start = Math.Min(start, clear.DT);
        }
        if (start == long.MaxValue) return 0;
        long remain = (start + duration * 1000 - DataManager.Instance.GetCurrentTime()) / 1000;
        return Math.Max(0, remain);
    }

    protected override void Update()
    {
        if (m_RemainDT <= 0) return;
        m_Tick += Time.deltaTime;
        if (m_Tick < 1f) return;
        m_Tick -= 1f;
        m_RemainDT--;
        WriteTime();
        if (m_RemainDT <= 0) GameManager.Instance.Notify<UILobby>(UILobby.kNOTIFY.UpdatePackageGrid);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus || m_Index == 0) return;
        m_RemainDT = GetRemainSeconds(m_Index);
        WriteTime();
    }

    private void WriteTime()
    {
        if (m_LabelOfTime is null) return;
        long s = Math.Max(0, m_RemainDT);
        m_LabelOfTime.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60);
    }

    public void OnTouch()
    {
        SoundManager.Instance.PlayEffect(kSFX.CONFIRM);
        var data = TableManager.Instance.GetShopData(m_Index);
        if (data is null) return;
        GameManager.Instance.Push<UIPackagePopup>(popup => popup.UpdateUI(data), Constants.kPREFAB_UI_POPUP_PACKAGE);
    }

    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
