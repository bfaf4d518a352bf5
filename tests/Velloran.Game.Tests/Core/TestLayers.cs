namespace Velloran.Game.Tests.Core;

/// <summary>A layer that records what reaches it.</summary>
internal abstract class RecordingLayer : SLayer
{
    public enum kNOTIFY
    {
        Refresh = 0,
        Close = 1,
    }

    public static readonly List<string> Journal = new();

    public int EscapeCount;
    public int InitializationCount;
    public bool EscapeEnabled = true;
    public bool TopCheckable = true;
    public readonly List<kNOTIFY> Received = new();

    public override void Initialization()
    {
        base.Initialization();
        InitializationCount++;
        IsEscapeEvent = EscapeEnabled;
        IsTopCheckable = TopCheckable;
    }

    public override void Notify(Enum value)
    {
        var n = EnumExtension.Parse<kNOTIFY>(value);
        Received.Add(n);
        Journal.Add(GetType().Name + ":" + n);
    }

    public override bool CheckResult(Enum value) => EnumExtension.Parse<kNOTIFY>(value) == kNOTIFY.Refresh;

    public override void OnEscapeEvent()
    {
        EscapeCount++;
        Journal.Add(GetType().Name + ":Escape");
    }

    public void SetFlags(bool escape, bool topCheckable)
    {
        IsEscapeEvent = escape;
        IsTopCheckable = topCheckable;
    }
}

internal sealed class LayerA : RecordingLayer { }
internal sealed class LayerB : RecordingLayer { }
internal sealed class LayerC : RecordingLayer { }
internal sealed class LayerD : RecordingLayer { }

/// <summary>A popup-like layer: joins the popup queue when shown and leaves it when closed.</summary>
internal sealed class QueuedPopup : RecordingLayer
{
    public override void Show()
    {
        GameManager.Instance.AddPopup(this);
        base.Show();
    }

    public override void OnEscapeEvent()
    {
        base.OnEscapeEvent();
        GameManager.Instance.RemovePopup();
        GameManager.Instance.Pop(this);
    }
}

/// <summary>A progress blocker as the game derives it.</summary>
internal sealed class TestNetworkProgress : UIBaseNetworkProgress
{
}

/// <summary>A message enumeration of another layer that shares a member name with <see cref="RecordingLayer.kNOTIFY"/>.</summary>
internal enum kOTHER_NOTIFY
{
    Unknown = 0,
    Refresh = 1,
}
