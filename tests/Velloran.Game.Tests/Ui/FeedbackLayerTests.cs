/*
 * Drives feedback widgets and layer overlays through a simulated host and checks what is visible
 * after set stretches of time. Toasts and the asset direction are taken from PoolManager and must
 * return to it by themselves, as must the touch effect raised by a tap. The progress blocker, the
 * fade and the touch blocker are pushed onto Layers by prefab and read back by type. Tests move
 * time on with m_Host.Seconds or m_Host.Frame, and most checks sit a little before or after the
 * moment that matters.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Ui;

/// <summary>Toasts, the network-progress blocker, fades, the touch blocker and the asset direction on the fixed clock.</summary>
public sealed class FeedbackLayerTests : UiFixture
{
    /// <summary>
    /// Show takes the callback before the delay, the reverse of the parameter order here.
    /// </summary>
    private static UIToast ShowToast(string text, float delay = 0f, Action? callback = null)
    {
        var toast = PoolManager.Instance.Pop<UIToast>()!;
        toast.Show(text, callback, delay);
        return toast;
    }

    [Fact]
    public void A_toast_lives_for_its_animation_then_goes_back_to_the_pool()
    {
        int called = 0;
        var toast = ShowToast("Saved", 0f, () => called++);
        // Without a delay the callback has already run when Show returns, before a frame has
        // passed.
        Assert.Equal(1, called);
        Assert.True(toast.m_RootOfPanel!.activeSelf);
        Assert.Equal("Saved", toast.Message);

        // Stops 0.1 s short of kLENGTH, then goes 0.1 s past it. The pool count reads 0 while the
        // toast is out and 1 once it is back.
        m_Host.Seconds(UIToast.kLENGTH - 0.1f);
        Assert.True(toast.gameObject.activeSelf);
        Assert.Equal(0, PoolManager.Instance.GetPool<UIToast>()!.Count);
        m_Host.Seconds(0.2f);
        Assert.False(toast.gameObject.activeSelf);
        Assert.Equal(1, PoolManager.Instance.GetPool<UIToast>()!.Count);
    }

    [Fact]
    public void A_delayed_toast_stays_hidden_and_calls_back_only_when_its_delay_is_over()
    {
        int called = 0;
        var toast = ShowToast("Later", 0.5f, () => called++);
        // 0.4 s lies inside the 0.5 s delay; the next 0.2 s makes 0.6 s and passes it.
        m_Host.Seconds(0.4f);
        Assert.Equal(0, called);
        Assert.False(toast.m_RootOfPanel!.activeSelf);
        m_Host.Seconds(0.2f);
        Assert.Equal(1, called);
        Assert.True(toast.m_RootOfPanel.activeSelf);
        // The life of a toast counts from the end of its delay, not from Show. At this point
        // kLENGTH + 0.4 s have gone by, 0.1 s short of kLENGTH + 0.5 s; the last 0.3 s carries it
        // past.
        m_Host.Seconds(UIToast.kLENGTH - 0.2f);
        Assert.True(toast.gameObject.activeSelf);
        m_Host.Seconds(0.3f);
        Assert.False(toast.gameObject.activeSelf);
    }

    [Fact]
    public void Toasts_shown_together_stack_one_depth_apart_and_the_count_starts_again_once_all_have_closed()
    {
        var toasts = new[] { ShowToast("a"), ShowToast("b"), ShowToast("c") };
        // The depth of the UIPanel and the toast's own Depth must agree, both rising by one in the
        // order shown.
        Assert.Equal(new[] { 2001, 2002, 2003 }, toasts.Select(static t => t.GetComponent<UIPanel>()!.depth));
        Assert.Equal(new[] { 2001, 2002, 2003 }, toasts.Select(static t => t.Depth));
        m_Host.Seconds(UIToast.kLENGTH + 0.1f);
        Assert.All(toasts, static t => Assert.False(t.gameObject.activeSelf));
        Assert.Equal(0, UIToast.ShownCount);

        // With ShownCount back at 0 the next toast gets 2001 again, not 2004.
        var next = ShowToast("d");
        Assert.Equal(2001, next.GetComponent<UIPanel>()!.depth);
    }

    [Fact]
    public void A_toast_from_a_text_number_reads_the_local_or_the_content_table()
    {
        var local = PoolManager.Instance.Pop<UIToast>()!;
        // The last argument picks the table: true looks up 1000 in the local texts, false looks up
        // 2046 in the content texts.
        local.Show(1000, null, 0f, true);
        var content = PoolManager.Instance.Pop<UIToast>()!;
        content.Show(2046, null, 0f, false);
        Assert.Equal(("OK", "Not enough gems"), (local.Message, content.Message));
    }

    private UINetworkProgress PushProgress()
    {
        Layers.Push<UINetworkProgress>(Constants.kPREFAB_UI_COMMON_NETWORK_PROGRESS);
        return Layers.GetObject<UINetworkProgress>()!;
    }

    [Fact]
    public void While_a_request_runs_the_back_key_and_touches_reach_nothing_and_afterwards_they_do()
    {
        var progress = PushProgress();
        // Pushing alone leaves the blocker inactive; UpdateState(true) is what raises it below.
        Assert.False(progress.gameObject.activeSelf);
        Assert.False(progress.IsTopCheckable);
        var journal = new List<string>();
        var popup = PopupManager.Instance.ShowYesNoPopup("sure?", () => journal.Add("yes"), () => journal.Add("no"))!;
        m_Host.Frame();

        progress.UpdateState(true);
        m_Host.Back();
        TapButton(popup, "OK");
        // Both answers would write to the journal, so an empty one shows that neither the back key
        // nor the tap got through.
        Assert.Empty(journal);
        Assert.True(popup.gameObject.activeSelf);

        progress.UpdateState(false);
        m_Host.Back();
        // The blocked key and tap were dropped, not held back: the single entry comes from this
        // last press, which cancels.
        Assert.Equal(new[] { "no" }, journal);
    }

    [Fact]
    public void The_spinner_shows_only_for_requests_longer_than_the_delay_and_a_second_start_does_not_restart_it()
    {
        var progress = PushProgress();
        progress.UpdateState(true);
        // The request ends after 0.1 s, before the spinner's delay has run out.
        m_Host.Seconds(0.1f);
        progress.UpdateState(false);
        Assert.False(progress.IsSpinnerShown);

        progress.UpdateState(true);
        m_Host.Seconds(0.1f);
        // A second start at 0.1 s must not reset the delay. The spinner is up at 0.2 s in total,
        // only 0.1 s after this call, and 0.1 s alone was too short above.
        progress.UpdateState(true);
        Assert.False(progress.IsSpinnerShown);
        m_Host.Seconds(0.1f);
        Assert.True(progress.IsSpinnerShown);
        progress.UpdateState(false);
        Assert.False(progress.gameObject.activeSelf);
    }

    [Fact]
    public void Connection_signals_of_managers_reach_the_blocker_and_the_download_signal_can_be_joined_and_left()
    {
        // These two delegates play the events of two managers. The lambdas passed at registration
        // add and remove the blocker's handler, so the invocation lists show how often it is
        // subscribed.
        Action<bool>? packets = null;
        Action<bool>? adverts = null;
        UIBaseNetworkProgress.RegisterConnectionSource(UIBaseNetworkProgress.kSOURCE_DOWNLOAD, h => packets += h, h => packets -= h);
        var progress = PushProgress();
        // One source is registered before the blocker is pushed and this one after; both must end
        // up connected.
        UIBaseNetworkProgress.RegisterConnectionSource("Advert", h => adverts += h, h => adverts -= h);
        Assert.Single(packets!.GetInvocationList());

        adverts!(true);
        Assert.True(progress.gameObject.activeSelf);
        adverts(false);
        packets(true);
        Assert.True(progress.gameObject.activeSelf);
        packets(false);
        Assert.False(progress.gameObject.activeSelf);

        // From the one handler attached so far, two connect notices give two handlers, not three,
        // and one disconnect takes it back to one.
        Layers.Notify<UINetworkProgress>(UIBaseNetworkProgress.kNOTIFY.ConnectDownloadProgress);
        Layers.Notify<UINetworkProgress>(UIBaseNetworkProgress.kNOTIFY.ConnectDownloadProgress);
        Assert.Equal(2, packets.GetInvocationList().Length);
        Layers.Notify<UINetworkProgress>(UIBaseNetworkProgress.kNOTIFY.DisconnectDownloadProgress);
        Assert.Single(packets.GetInvocationList());

        Layers.Pop<UINetworkProgress>();
        // Popping must unsubscribe from both sources, or a later signal would still call the
        // popped blocker.
        Assert.Null(packets);
        Assert.Null(adverts);
    }

    [Fact]
    public void A_fade_darkens_over_its_time_then_pops_itself_and_runs_the_next_step_and_a_second_fade_is_ignored()
    {
        int next = 0;
        Layers.Push<UIFade>(fade => fade.SetDisposeCallback(() => next++), Constants.kPREFAB_UI_COMMON_FADE);
        var fade = Layers.GetObject<UIFade>()!;
        // The second callback would add 100, so the final count of 1 shows that the open fade kept
        // both its place and its own callback.
        Layers.Push<UIFade>(other => other.SetDisposeCallback(() => next += 100), Constants.kPREFAB_UI_COMMON_FADE);
        Assert.Same(fade, Layers.GetObject<UIFade>());

        // Alpha is near 0.5 after 0.75 s and the fade is over by 1.55 s, which fits an even rise
        // over about 1.5 s.
        m_Host.Seconds(0.75f);
        Assert.InRange(fade.m_SpriteBG!.alpha, 0.45f, 0.55f);
        Assert.Equal(0, next);
        m_Host.Seconds(0.8f);
        Assert.Equal(1, next);
        Assert.False(Layers.HasKey<UIFade>());
    }

    [Fact]
    public void The_touch_blocker_lets_touches_through_again_after_its_duration()
    {
        var journal = new List<string>();
        var popup = PopupManager.Instance.ShowPopup("tap me", false, () => journal.Add("tapped"))!;
        Layers.Push<UITouchIgnore>(Constants.kPREFAB_UI_COMMON_TOUCH_IGNORE);
        Layers.GetObject<UITouchIgnore>()!.UpdateUI(0.5f);
        m_Host.Frame();
        TapButton(popup, "OK");
        Assert.Empty(journal);
        // The frame above and this 0.5 s together outlast the duration, so the blocker has popped
        // itself and the same tap now reaches the button.
        m_Host.Seconds(0.5f);
        Assert.False(Layers.HasKey<UITouchIgnore>());
        TapButton(popup, "OK");
        Assert.Equal(new[] { "tapped" }, journal);
    }

    [Fact]
    public void The_asset_direction_shows_the_change_and_goes_back_to_its_pool_when_its_animation_ends()
    {
        var direction = PoolManager.Instance.Pop<UIAssetDirection>()!;
        direction.UpdateUI(200, 15);
        Assert.True(direction.gameObject.activeSelf);
        // A gain gets an explicit plus sign, and the sprite is named after the item number.
        Assert.Equal("+15", direction.m_LabelOfQty!.text);
        Assert.Equal("200", direction.m_SpriteOfItem!.spriteName);
        m_Host.Seconds(UIAssetDirection.kLENGTH + 0.1f);
        Assert.False(direction.gameObject.activeSelf);
        Assert.Equal(1, PoolManager.Instance.GetPool<UIAssetDirection>()!.Count);

        // A loss shows its own minus sign, and the animation must end in its time on this use too.
        var again = PoolManager.Instance.Pop<UIAssetDirection>()!;
        again.UpdateUI(201, -2);
        Assert.Equal("-2", again.m_LabelOfQty!.text);
        m_Host.Seconds(UIAssetDirection.kLENGTH + 0.1f);
        Assert.False(again.gameObject.activeSelf);
    }

    [Fact]
    public void A_lifted_finger_bursts_sparks_that_return_to_their_pool_once_they_die_out()
    {
        // The pool must exist and Layers must know the type before the tap, because the test never
        // pops an effect itself.
        PoolManager.Instance.Create<UITouchEffect>(Constants.kPREFAB_UI_COMMON_TOUCH_EFFECT, 1);
        Layers.SetTouchEffectType(typeof(UITouchEffect));
        m_Host.Tap(100f, 200f);
        var effect = World.FindObjectOfType<UITouchEffect>()!;
        Assert.True(effect.IsPlaying);
        m_Host.Frame();
        Assert.True(effect.m_Particle!.particleCount > 0);
        m_Host.Seconds(1f);
        Assert.False(effect.gameObject.activeSelf);
        Assert.Equal(1, PoolManager.Instance.GetPool<UITouchEffect>()!.Count);
    }
}
