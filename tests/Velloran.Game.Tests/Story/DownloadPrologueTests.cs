using Velloran.Engine;
using Velloran.Game.Tests.Content;

namespace Velloran.Game.Tests.Story;

/// <summary>
/// The download screen's prologue button with the game's own story driver: the real boot, the
/// download running behind, the shipped prologue played by taps to the name, and the download
/// screen taking over again.
/// </summary>
public sealed class DownloadPrologueTests : DeliveryFixture
{
    private UIBundle? Bundle => Layers.GetObject<UIBundle>();

    [Fact]
    public void The_prologue_button_plays_the_shipped_prologue_through_both_choices_to_the_name()
    {
        using (HoldDownload())
        {
            Boot();
            Assert.True(Run(() => Bundle?.m_State == UIBundle.kSTATE.Download), "no download phase for a new player");
            m_Host.Tap(0, UIBundle.kPROLOGUE_POSITION.Y);
        }
        Assert.True(LocalStory.IsPlaying, "the prologue button did not start the prologue");
        Assert.True(Run(() => StoryManager.HasInstance && StoryManager.Instance.IsPlay(), 10), "the story did not start");

        var chosen = PrologueTaps.PlayToName(m_Host, 1);
        Assert.Equal(new[] { 8, 19 }, chosen);
        PrologueTaps.EnterName(m_Host, "Ada");
        Assert.True(Run(() => !Layers.HasKey<UIInputNamePopup>() && !LocalStory.IsPlaying, 10), "the name was not taken");
        Assert.Equal("Ada", DataManager.Instance.PrologueName);
        Assert.Equal(VNTools.kRESOURCE_PATH.AseetBundle, VNTools.ResourcePath);
        Assert.True(Layers.IsActive<UITitle>());
    }
}
