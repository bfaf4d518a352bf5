namespace Velloran.Engine;

/// <summary>
/// The top of the UI: a design-sized space (720 x 1280 by default), origin at the centre, y up.
/// Design units are world units; the host maps them to the pixels of the game view.
/// </summary>
public sealed class UIRoot : Behaviour
{
    public int manualWidth = 720;
    public int manualHeight = 1280;

    public static UIRoot? Instance { get; private set; }

    protected internal override void Awake() => Instance = this;
    protected internal override void OnDestroy() { if (Instance == this) Instance = null; }
}
