using Velloran.Engine;

namespace Velloran.Game.Tests.Story;

/// <summary>Plays a running episode to the name popup by taps alone, as a player would.</summary>
internal static class PrologueTaps
{
    private static StoryManager Story => StoryManager.Instance;

    private static UISelect? Select => GameManager.Instance.GetObject<UISelect>();

    /// <summary>
    /// Taps empty screen until a choice opens, then the option at <paramref name="option"/> (by its
    /// button), until the name popup is asked. Answers the rows whose choices were taken.
    /// </summary>
    public static List<int> PlayToName(HeadlessHost host, int option)
    {
        var layers = GameManager.Instance;
        var chosen = new List<int>();
        for (int guard = 0; guard < 300 && !layers.HasKey<UIInputNamePopup>(); guard++)
        {
            Assert.True(host.Until(() => !Story.IsEnableDirection() || Story.State == StoryManager.kSTATE.Select || layers.HasKey<UIInputNamePopup>(), 30f),
                $"row {Story.GetCurrentIndex()} never finished");
            if (layers.HasKey<UIInputNamePopup>()) break;
            Assert.True(Story.IsPlay(), $"the story stopped at row {Story.GetCurrentIndex()} without asking the name");
            if (Story.State == StoryManager.kSTATE.Select)
            {
                Assert.True(host.Until(() => Select is { } s && s.Slots.Count > 0 && s.CacheGameObject.activeInHierarchy && s.Slots.All(static b => b.CacheGameObject.activeInHierarchy), 5f),
                    $"the choice of row {Story.GetCurrentIndex()} shows no options");
                var slot = Select!.Slots[Math.Min(option, Select.Slots.Count - 1)];
                var pos = slot.CacheTransform.position;
                int row = Story.GetCurrentIndex();
                host.Tap(pos.X, pos.Y);
                host.Frames(2);
                Assert.True(Story.State != StoryManager.kSTATE.Select || Story.GetCurrentIndex() != row,
                    $"tapping an option of row {row} did nothing");
                chosen.Add(row);
                continue;
            }
            host.Tap(0f, 80f);
        }
        Assert.True(layers.HasKey<UIInputNamePopup>(), "the prologue ended without asking the name");
        return chosen;
    }

    /// <summary>Taps the name field, types the name, taps the confirm button and then yes on the question.</summary>
    public static void EnterName(HeadlessHost host, string name)
    {
        var popup = GameManager.Instance.GetObject<UIInputNamePopup>()!;
        var field = popup.m_Input!.transform.position;
        host.Tap(field.X, field.Y);
        host.Type(name);
        host.Frame();
        Assert.Equal(name, popup.Text);
        var confirm = popup.CacheTransform.Find("BtnConfirm")!.position;
        host.Tap(confirm.X, confirm.Y);
        UIPopUp? question = null;
        Assert.True(host.Until(() => (question = World.FindObjectsOfType<UIPopUp>().FirstOrDefault(p => p.IsOpen && p.gameObject.activeInHierarchy)) is not null, 5f),
            "confirming the name asked nothing");
        var yes = question!.m_ButtonList[^1].CacheTransform.position;
        host.Tap(yes.X, yes.Y);
    }
}
