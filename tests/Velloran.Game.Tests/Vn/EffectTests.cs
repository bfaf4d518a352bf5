/*
 * Drives background, screen, illustration and character layers through their effects, one row of
 * data at a time, and checks the picture at chosen moments. Each test pushes a layer, calls
 * UpdateUI with a row and usually a callback that counts completions, then runs frames or calls
 * FinishDirection to cut the effect short. The state left on the layer matters as much as the
 * effect, so several tests send a second row to the same layer.
 */
using System.Numerics;
using Velloran.Engine;

namespace Velloran.Game.Tests.Vn;

/// <summary>Effects against the fixed clock (60 frames a second) at their documented times.</summary>
public sealed class EffectTests : VnFixture
{
    /// <summary>
    /// Push makes up a new template path for each call, and the lambda registers the background
    /// under it.
    /// </summary>
    private UIBaseBackground Background() => Push<UIBaseBackground>(p => VNBaseTemplates.RegisterBackground<UIBaseBackground>(p));

    private static float Scale(UIWidget w) => w.transform.localScale.X;

    [Fact]
    public void ZoomIn3Step_ends_at_4_after_three_steps_and_pauses_and_at_3_when_finished_early()
    {
        var bg = Background();
        int done = 0;
        bg.UpdateUI(new VNBackgroundData { IMAGE_NAME = "a", EFFECT = VNBackgroundData.kEFFECT.ZoomIn3Step }, () => done++);
        // After one second the scale is at 2, the first of the steps from 1 to 4. Five more
        // seconds and two spare frames take it to the end.
        Run(1f);
        Assert.Equal(2f, Scale(bg.m_Texture!), 2);
        Run(5f);
        m_Host.Frames(2);
        Assert.Equal(1, done);
        Assert.Equal(4f, Scale(bg.m_Texture!), 3);

        // The same layer plays the effect again and is cut short after 30 frames. No frame runs
        // between FinishDirection and the checks, so the callback and the final scale of 3 must
        // both come within that call.
        bg.UpdateUI(new VNBackgroundData { IMAGE_NAME = "a", EFFECT = VNBackgroundData.kEFFECT.ZoomIn3Step }, () => done++);
        Run(0.5f);
        bg.FinishDirection();
        Assert.Equal(2, done);
        Assert.Equal(3f, Scale(bg.m_Texture!), 3);
    }

    [Fact]
    public void LookAround_of_4_seconds_pans_left_pauses_pans_right_pauses_and_returns()
    {
        var bg = Background();
        // The picture pans a quarter of its width to each side of the centre.
        float quarterWidth = bg.m_Texture!.width / 4f;
        bg.UpdateUI(new VNBackgroundData { IMAGE_NAME = "a", EFFECT = VNBackgroundData.kEFFECT.LookAround, DURATION = 4f }, () => { });
        float X() => bg.m_Texture!.transform.localPosition.X;
        // Within a frame of each documented time (a pan is done one frame early, its launch frame counting).
        Run(0.45f);
        Assert.Equal(quarterWidth, X(), 1);
        Run(0.6f);
        Assert.Equal(quarterWidth, X(), 1);   // the first pause, 1.2 s
        // This ends 2.35 s in, with the pan to the right nearly over, so the range allows for the
        // last 5 percent of the way.
        Run(0.6f + 0.7f);
        Assert.InRange(X(), -quarterWidth, -quarterWidth * 0.95f);
        Run(0.6f);
        Assert.Equal(-quarterWidth, X(), 1);  // the second pause
        Run(0.6f + 0.45f);
        // The runs so far add up to 27 + 36 + 78 + 36 + 63 = 240 frames, exactly 4 s; two more
        // leave room for the last step to settle.
        m_Host.Frames(2);
        Assert.Equal(0f, X(), 1);
        Assert.False(bg.EnableDirection);
    }

    [Fact]
    public void Reset_with_no_duration_is_done_within_the_call_and_a_flip_turns_back_from_a_flipped_picture()
    {
        var bg = Background();
        int done = 0;
        bg.UpdateUI(new VNBackgroundData { IMAGE_NAME = "a", EFFECT = VNBackgroundData.kEFFECT.Reset }, () => done++);
        // No frame has run yet, so the callback must have fired inside UpdateUI.
        Assert.Equal(1, done);
        Assert.False(bg.EnableDirection);

        // A half-turn flip advances a fixed share per frame: about 34 frames whatever the clock.
        bg.UpdateUI(new VNBackgroundData { IMAGE_NAME = "a", EFFECT = VNBackgroundData.kEFFECT.VerticalRotate }, () => done++);
        int frames = 0;
        // The limit of 100 frames turns a flip that never ends into a failed range check instead
        // of a hanging test.
        while (bg.EnableDirection && frames < 100) { m_Host.Frame(); frames++; }
        Assert.InRange(frames, 32, 34);
        // The next load resets the rotation, but a flip started on a turned picture turns it back.
        bg.m_Texture!.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        bg.UpdateUI(new VNBackgroundData { IMAGE_NAME = "a", EFFECT = VNBackgroundData.kEFFECT.VerticalRotate }, () => done++);
        m_Host.Frame();
        // For a turn about Y the angle is twice atan2(Y, W): a half turn has Y = 1 and W = 0,
        // which gives 180 degrees.
        float angle = 2f * MathF.Atan2(bg.m_Texture.transform.localRotation.Y, bg.m_Texture.transform.localRotation.W) * 180f / MathF.PI;
        // Angles past the half turn are folded to the negative side, so 190 becomes -170. One
        // frame of turning on from 180 therefore lands just above -180, inside the range below.
        if (angle > 180f) angle -= 360f;
        Assert.InRange(angle, -180f, -165f);
    }

    [Fact]
    public void A_background_row_without_a_picture_leaves_the_effect_state_and_continues()
    {
        var bg = Background();
        bg.UpdateUI(new VNBackgroundData { IMAGE_NAME = "a", EFFECT = VNBackgroundData.kEFFECT.ZoomIn }, () => { });
        Run(1.1f);
        int done = 0;
        // With no IMAGE_NAME the ZoomOut is not played: the callback fires at once and the scale
        // stays at the 2 that ZoomIn reached.
        bg.UpdateUI(new VNBackgroundData { EFFECT = VNBackgroundData.kEFFECT.ZoomOut }, () => done++);
        Assert.Equal(1, done);
        Assert.Equal(2f, Scale(bg.m_Texture!), 3);
    }

    [Fact]
    public void Bounce_of_value_2_grows_to_twice_in_half_a_second_and_shrinks_back()
    {
        var effect = Push<UIBaseScreenEffect>(p => VNBaseTemplates.RegisterScreenEffect<UIBaseScreenEffect>(p));
        effect.UpdateUI(new VNScreenData { EFFECT = VNScreenData.kEFFECT.Bounce, VALUE = 2f });
        // This is 29 frames, one short of half a second, and the scale must already be 2 to two
        // decimals. Another 30 frames and one more complete the 60 of the way up and back.
        Run(0.5f - 1f / 60f);
        Assert.Equal(2f, Scale(effect.m_Texture!), 2);
        Run(0.5f);
        m_Host.Frame();
        Assert.Equal(1f, Scale(effect.m_Texture!), 3);
        Assert.False(effect.EnableDirection);
    }

    [Fact]
    public void Shaking_until_touched_moves_the_camera_until_finished_and_puts_it_back()
    {
        var effect = Push<UIBaseScreenEffect>(p => VNBaseTemplates.RegisterScreenEffect<UIBaseScreenEffect>(p));
        // A DURATION of -1 means the shaking has no end of its own, which is why it is still
        // running after 5 seconds.
        effect.UpdateUI(new VNScreenData { EFFECT = VNScreenData.kEFFECT.Shaking, DURATION = -1f });
        Run(5f);
        Assert.True(effect.IsEnableDirection());
        Assert.InRange(Camera.position.X, -5f, 5f);
        effect.FinishDirection();
        // The camera must be back at exactly zero within FinishDirection, as no frame runs in
        // between.
        Assert.Equal(Vector3.Zero, Camera.position);
        // An empty row hides the overlay again.
        effect.UpdateUI(new VNScreenData());
        Assert.False(effect.gameObject.activeSelf);
    }

    private UIBaseIllust Illust() => Push<UIBaseIllust>(p => VNBaseTemplates.RegisterIllust<UIBaseIllust, UIBaseIllustSlot>(p, p + "/Slot"));

    [Fact]
    public void Illustrations_stack_from_row_to_row_and_a_row_without_any_clears_them()
    {
        var illust = Illust();
        illust.UpdateUI(new List<VNIllustData> { new() { IMAGE_NAME = "A" } }, () => { });
        illust.UpdateUI(new List<VNIllustData> { new() { IMAGE_NAME = "B" } }, () => { });
        Assert.Equal(new[] { "A", "B" }, illust.Slots.Select(s => s.Data!.IMAGE_NAME));
        // A is already in the stack, so this row plays its effect on the existing slot and the
        // count stays at 2.
        illust.UpdateUI(new List<VNIllustData> { new() { IMAGE_NAME = "A", EFFECT = VNIllustData.kEFFECT.ZoomIn } }, () => { });
        Assert.Equal(2, illust.Slots.Count);
        int done = 0;
        // An empty list removes both pictures and calls back before UpdateUI returns, since there
        // is no effect to wait for.
        illust.UpdateUI(new List<VNIllustData>(), () => done++);
        Assert.Empty(illust.Slots);
        Assert.Equal(1, done);
    }

    [Fact]
    public void FadeInOut_ends_black_but_finished_early_leaves_the_picture_invisible()
    {
        var illust = Illust();
        illust.UpdateUI(new List<VNIllustData> { new() { IMAGE_NAME = "A", EFFECT = VNIllustData.kEFFECT.FadeInOut } }, () => { });
        // The reference is taken once and read again after the second row, which works because a
        // row naming A again keeps its slot.
        var picture = illust.Slots[0].m_Texture!;
        Run(1.05f);
        Assert.False(illust.EnableDirection);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), picture.color);
        Assert.Equal(1f, picture.alpha);

        illust.UpdateUI(new List<VNIllustData> { new() { IMAGE_NAME = "A", EFFECT = VNIllustData.kEFFECT.FadeInOut } }, () => { });
        Run(0.3f);
        illust.FinishDirection();
        // Left to run out, the effect ends with alpha 1 and a black picture; cut short after 18
        // frames, it ends with alpha 0.
        Assert.Equal(0f, picture.alpha);
    }

    [Fact]
    public void A_video_cannot_be_hurried_and_without_a_decoder_ends_after_the_clip_and_clears_every_illustration()
    {
        var source = new MemoryAssetSource();
        source.Add("Textures/Illust/clip.mp4", new byte[] { 0, 0, 0, 24 });
        Resources.AddSource(source);
        // With no decoder nothing reads the clip's bytes; the entry added above only lets the file
        // be found by its name.
        VideoPlayer.DecoderFactory = null;
        var illust = Illust();
        illust.UpdateUI(new List<VNIllustData> { new() { IMAGE_NAME = "still" } }, () => { });
        int done = 0;
        illust.UpdateUI(new List<VNIllustData> { new() { IMAGE_NAME = "clip", TYPE = VNIllustData.kTYPE.Video } }, () => done++);
        // A video ignores FinishDirection, so the count stays at 0 until the six frames below have
        // passed.
        illust.FinishDirection();
        Assert.Equal(0, done);
        Run(0.1f);
        Assert.Equal(1, done);
        // The end of the video takes away the still picture of the earlier row too, and the layer
        // hides itself.
        Assert.Empty(illust.Slots);
        Assert.False(illust.gameObject.activeSelf);
    }

    [Fact]
    public void Two_characters_get_consecutive_depths_and_a_row_without_effects_is_done_within_the_call()
    {
        var layer = Push<UIBaseCharacter>(p => VNBaseTemplates.RegisterCharacter<UIBaseCharacter, DepthSlot>(p, p + "/Slot"));
        int done = 0;
        layer.UpdateUI(new List<VNCharacterData> { new() { CODE = 2, MOUTH = true }, new() { CODE = 3, POSITION = VNCharacterData.kPOSITION.Left } }, 0, () => done++);
        Assert.Equal(1, done);
        int panel = layer.m_PanelOfCharacter!.depth;
        // Depths count up from the panel's own in row order, so a panel at 10 would give 11 and
        // 12.
        Assert.Equal(new[] { panel + 1, panel + 2 }, layer.Slots.Cast<DepthSlot>().Select(s => s.Depth));
        Assert.False(layer.Slots[0].IsActiveMouth);
        Assert.Equal(new Vector3(-200f, 420f, 0f), layer.Slots[1].transform.localPosition);

        // A fade keeps the layer busy after the call; FinishDirection then jumps to alpha 0 and
        // fires the callback, bringing the count to 2.
        layer.UpdateUI(new List<VNCharacterData> { new() { CODE = 2, EFFECT = VNCharacterData.kEFFECT.FadeOut } }, 0, () => done++);
        Assert.True(layer.EnableDirection);
        layer.FinishDirection();
        Assert.Equal(2, done);
        Assert.Equal(0f, layer.Slots[0].m_TextureOfBody!.alpha);
        layer.UpdateUI(new List<VNCharacterData>(), 0, () => done++);
        Assert.Empty(layer.Slots);
    }

    /// <summary>
    /// Notes the depth the layer hands to each slot, then passes both arguments on so that the slot
    /// is still filled in as usual.
    /// </summary>
    private sealed class DepthSlot : UIBaseCharacterSlot
    {
        public int Depth;
        public override void UpdateUI(VNCharacterData data, int depth)
        {
            Depth = depth;
            base.UpdateUI(data, depth);
        }
    }
}
