/*
 * Builds a puzzle cell from a paper frame, the piece's icon and a number badge, ready for UpdateUI
 * to fill.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIPuzzleSlot
{
    internal static UIPuzzleSlot Build(GameObject root)
    {
        var slot = root.AddComponent<UIPuzzleSlot>();
        UIDiary.Diary(root, "Frame", "diary_paper", UIDiary.kPUZZLE_CELL, UIDiary.kPUZZLE_CELL, 3, Vector3.Zero, UIPalette.kNIGHT_DEEP);
        // Sixteen less than the cell leaves a margin of 8 per side; UpdateUI restores this size
        // after changing the sprite.
        var icon = UIBuild.EmptyIcon(root, "Piece", UIDiary.kPUZZLE_CELL - 16, 4);
        slot.m_Sprite = icon;
        var badge = UIBuild.Common(root, "NumberBack", "panel_dark", 40, 40, 5, new Vector3(-UIDiary.kPUZZLE_CELL / 2f + 26f, UIDiary.kPUZZLE_CELL / 2f - 26f, 0f),
            UISkin.kCIRCLE, UIPalette.kNIGHT_DEEP, sliced: false);
        slot.m_LabelOfNumber = UIBuild.ShadowLabel(badge.gameObject, "Number", "", 22, UIBuild.kLANTERN, 36, 30, 6);
        return slot;
    }
}
