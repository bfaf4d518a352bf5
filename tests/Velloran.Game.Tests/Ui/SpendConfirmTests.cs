/*
 * Hands SpendConfirm.Run an item, a quantity and a counting callback, and checks whether the spend
 * happens at once or waits behind a popup. Gems from kGEM_THRESHOLD upwards ask while the setting
 * is on; a smaller sum, a ticket, or the setting turned off spends within the call.
 */
namespace Velloran.Game.Tests.Ui;

public sealed class SpendConfirmTests : UiFixture
{
    [Theory]
    [InlineData(Constants.kITEM_GEM, SpendConfirm.kGEM_THRESHOLD, true, true)]
    [InlineData(Constants.kITEM_GEM, SpendConfirm.kGEM_THRESHOLD + 70, true, true)]
    [InlineData(Constants.kITEM_GEM, SpendConfirm.kGEM_THRESHOLD - 1, true, false)]
    [InlineData(Constants.kITEM_TICKET, 50, true, false)]
    [InlineData(Constants.kITEM_GEM, 100, false, false)]
    public void A_large_gem_spend_waits_for_a_yes_unless_the_setting_is_off(int item, int qty, bool setting, bool asks)
    {
        DataManager.Instance.m_SettingData.CONFIRM_GEM_SPEND = setting;
        int spent = 0;
        SpendConfirm.Run(item, qty, () => spent++);
        Assert.Equal(asks, SpendConfirm.Asks(item, qty));
        if (!asks)
        {
            Assert.Equal(1, spent);
            Assert.Empty(OpenPopups());
            return;
        }
        Assert.Equal(0, spent);
        var question = Assert.Single(OpenPopups());
        // The first button refuses: the count stays 0 and the question closes, so the second Run
        // again finds exactly one popup.
        TapButton(question, question.m_ButtonList[0].Label);
        Assert.Equal(0, spent);
        SpendConfirm.Run(item, qty, () => spent++);
        var again = Assert.Single(OpenPopups());
        TapButton(again, again.m_ButtonList[^1].Label);
        Assert.Equal(1, spent);
    }
}
