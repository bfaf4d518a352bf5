/*
 * Checks who receives the back key sent by the headless host: the oldest open popup first,
 * otherwise the top layer, and nobody while an active network progress layer blocks it. The layers
 * under test write to the shared RecordingLayer.Journal, from which a test reads who answered and
 * in what order. The constructor builds the UI root and empties that journal, since the tests
 * compare its whole content.
 */
using Velloran.Engine;

namespace Velloran.Game.Tests.Core;

public sealed class BackKeyTests : CoreFixture
{
    public BackKeyTests()
    {
        CreateUIRoot();
        Layers.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        RecordingLayer.Journal.Clear();
    }

    [Fact]
    public void With_popups_open_the_back_key_reaches_the_oldest_popup_even_over_a_deeper_screen()
    {
        // The depths are 900 against 100, so if depth decided, LayerA would answer; the queue of
        // popups has to win.
        Layers.Push<LayerA>(RegisterLayer<LayerA>(900));
        Layers.Push<QueuedPopup>(RegisterLayer<QueuedPopup>(100), null);
        Layers.GetObject<QueuedPopup>()!.Show();
        var second = new GameObject("Second").AddComponent<LayerB>();
        second.Initialization();
        Layers.AddPopup(second);

        m_Host.Back();
        Assert.Equal(new[] { "QueuedPopup:Escape" }, RecordingLayer.Journal);

        // The first popup took itself out of the queue; the next back key goes to the second.
        m_Host.Back();
        // The journal grows over both presses, so the first entry is expected again before the new
        // one.
        Assert.Equal(new[] { "QueuedPopup:Escape", "LayerB:Escape" }, RecordingLayer.Journal);
        Assert.Equal(0, Layers.GetObject<LayerA>()!.EscapeCount);
    }

    [Fact]
    public void Without_popups_the_back_key_goes_to_the_top_layer()
    {
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1));
        Layers.Push<LayerB>(RegisterLayer<LayerB>(2));
        m_Host.Back();
        Assert.Equal(new[] { "LayerB:Escape" }, RecordingLayer.Journal);
    }

    [Fact]
    public void A_top_layer_that_takes_no_back_key_swallows_it()
    {
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1));
        Layers.Push<LayerB>(RegisterLayer<LayerB>(2, extra: (_, b) => b.EscapeEnabled = false));
        m_Host.Back();
        Assert.Empty(RecordingLayer.Journal);
    }

    [Fact]
    public void An_active_network_progress_layer_blocks_the_back_key_and_a_hidden_one_does_not()
    {
        Layers.Push<LayerA>(RegisterLayer<LayerA>(1));
        Layers.Push<TestNetworkProgress>(RegisterLayer<TestNetworkProgress>(5000));
        var progress = Layers.GetObject<TestNetworkProgress>()!;
        Assert.False(progress.gameObject.activeSelf);
        Assert.False(progress.IsTopCheckable);
        // The hidden layer still reports that it takes the back key, so the last press below shows
        // that being inactive is what lets the key through.
        Assert.True(progress.IsEscapeEvent);

        progress.UpdateState(true);
        m_Host.Back();
        Assert.Empty(RecordingLayer.Journal);
        Assert.IsType<LayerA>(Layers.GetTopLayer());

        progress.UpdateState(false);
        m_Host.Back();
        Assert.Equal(new[] { "LayerA:Escape" }, RecordingLayer.Journal);
    }

    [Fact]
    public void The_back_key_with_nothing_to_take_it_does_nothing()
    {
        m_Host.Back();
        Assert.Empty(RecordingLayer.Journal);
    }
}
