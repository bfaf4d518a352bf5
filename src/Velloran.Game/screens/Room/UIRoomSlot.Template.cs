/*
 * Builds the pooled room card's template: card, ringed face, lock, name, favour gauge and spark
 * emitter, under the given root. The callback handed to TemplateRegistry adds the UIRoomSlot
 * first, then stores in its fields the widgets that change later. UpdateUI and its helpers write
 * only through those fields, so a widget that is not stored here keeps the look it gets here.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran;

public partial class UIRoomSlot
{
    public const int kCARD_WIDTH = 300;
    public const int kCARD_HEIGHT = 300;
    public const int kFACE_SIZE = 150;

    public static void RegisterTemplate() => TemplateRegistry.Register(Constants.kPREFAB_UI_ROOM_SLOT, root =>
    {
        var slot = root.AddComponent<UIRoomSlot>();
        var card = UIBuild.Common(root, "Card", "panel_box", kCARD_WIDTH, kCARD_HEIGHT, 4, fallbackColor: UIPalette.kVIOLET);
        // A card drawn from UISkin.Atlas keeps its colour; with another atlas it takes this fixed,
        // slightly see-through violet.
        card.color = card.atlas == UISkin.Atlas ? card.color : new Color(0.55f, 0.50f, 0.78f, 0.92f);
        // The ring is 162 wide against the face's 150 and sits one depth lower, so 6 units of it
        // show as a rim on each side.
        UIBuild.Common(root, "Ring", "white", kFACE_SIZE + 12, kFACE_SIZE + 12, 5, new Vector3(0f, 40f, 0f), UISkin.kCIRCLE, UIBuild.kLANTERN, sliced: false)
            .color = UIBuild.kLANTERN with { a = 0.55f };
        var face = UIBuild.EmptyIcon(root, "Face", kFACE_SIZE, 6, new Vector3(0f, 40f, 0f));
        slot.m_SpriteOfIcon = face;
        slot.m_SpriteOfLock = UIBuild.Common(root, "Lock", "icon_lock", 72, 72, 8, new Vector3(0f, 40f, 0f), UISkin.kCIRCLE, UIPalette.kSLATE, sliced: false);
        slot.m_LabelOfName = UIBuild.ShadowLabel(root, "Name", "", 30, UIBuild.kLANTERN, 260, 44, 8, new Vector3(0f, -62f, 0f));

        var gauge = UIBuild.Child(root, "Gauge", new Vector3(0f, -108f, 0f));
        UIBuild.Common(gauge, "Back", "gauge_bg", 230, 28, 7, fallbackColor: UIPalette.kNIGHT_DEEP);
        var fill = UIBuild.Common(gauge, "Fill", "gauge_fill", 230, 28, 8, fallbackColor: UIPalette.kRED);
        // Filled mode lets fillAmount set the visible share of the bar. GetFill turns a favour of
        // 50 out of 100 into 0.05 + 0.95 * 0.5 = 0.525, about 121 of the 230 units.
        fill.type = UISprite.Type.Filled;
        fill.fillDirection = UISprite.FillDirection.Horizontal;
        slot.m_SpriteOfGauge = fill;
        UIBuild.Common(gauge, "Heart", "heart_on", 40, 40, 9, new Vector3(-124f, 0f, 0f), UISkin.kCIRCLE, UIPalette.kRED, sliced: false);

        // Full favour: lantern sparks rise around the face.
        var glow = UIBuild.Child(root, "FavorMax", new Vector3(0f, 40f, 0f));
        var emitter = glow.AddComponent<ParticleEmitter>();
        emitter.atlas = UISkin.Atlas;
        emitter.spriteName = UISkin.kCIRCLE;
        emitter.emissionRate = 6f;
        emitter.maxParticles = 24;
        emitter.shape = ParticleEmitter.Shape.Box;
        emitter.boxSize = new Vector2(kFACE_SIZE, 20f);
        emitter.coneDirection = 90f;
        emitter.coneAngle = 25f;
        emitter.startLifetime = new Vector2(1.2f, 2f);
        emitter.startSpeed = new Vector2(30f, 60f);
        emitter.startSize = new Vector2(6f, 12f);
        emitter.startColor = UIPalette.kAMBER with { a = 0.8f };
        glow.AddComponent<UIParticles>().depth = 9;
        // Starts switched off; UpdateFavor lights it only for an unlocked resident whose favour
        // has reached a maximum above zero.
        glow.SetActive(false);
        slot.m_ObjectFavorMaxParticle = glow;

        UIBuild.Touch(root, kCARD_WIDTH, kCARD_HEIGHT, slot.OnTouch, card);
        UIBuild.ForwardSwipe(root);
    });
}
