namespace Velloran;

/// <summary>
/// A small item icon with a quantity that flies to the top bar when currency changes; its
/// animation's end gives it back to the pool. Stand-in for the asset-direction work.
/// </summary>
public partial class UIAssetDirection : SObject
{
    public int ItemCode { get; private set; }
    public int Qty { get; private set; }

    public void UpdateUI(int itemCode, int qty)
    {
        ItemCode = itemCode;
        Qty = qty;
        ApplyUI();
        Show();
    }

    partial void ApplyUI();

    public override void DisposeObject() => PoolManager.Instance.Push(this);
}
