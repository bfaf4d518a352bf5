/*
 * Builds a cut scene card on the given root and wires its touch to the slot.
 */
using Velloran.Engine;

namespace Velloran;

public partial class UIDiaryIllustSlot
{
    public const int kWIDTH = 180;
    public const int kHEIGHT = 250;

    internal static UIDiaryIllustSlot Build(GameObject root)
    {
        var slot = root.AddComponent<UIDiaryIllustSlot>();
        var sprite = UIBuild.EmptyIcon(root, "Card", kWIDTH, 4);
        // EmptyIcon takes one size, so the card's height of 250 is set here.
        sprite.SetDimensions(kWIDTH, kHEIGHT);
        slot.m_SpriteOfSlot = sprite;
        UIBuild.Touch(root, kWIDTH, kHEIGHT, slot.OnTouchSlot, sprite);
        return slot;
    }
}
