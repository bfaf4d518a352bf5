/*
 * Runs one story script without a screen and writes what happens as lines that can be compared.
 * Run loads the script, choice table and plan, builds the scene with SetUp, then hands control to
 * PlayPlan or PlayWithoutPlan, and TearDown follows in either case. Those two act on the driver
 * and advance the host frame by frame; the driver and the choice layer call back into
 * BeginPresent, EndPresent, OnChoices and OnEnd, which write the event lines. Driver, host and
 * singletons are shared state, so SetUp must come before any playing.
 */
using System.Globalization;
using Velloran.Engine;

namespace Velloran.Content.Script;

/// <summary>
/// Plays a story script with the real interpreter and the base layers in the headless host,
/// following a plan of touches and choices, and writes one line per event:
/// "row INDEX STATE", "text INDEX line", "choices SELECT_INDEX ..." and "end ESCAPE".
/// Everything else goes to the error writer.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>
    /// Also returned when a plan runs out before the episode ends; PlayPlan only notes that on the
    /// error writer.
    /// </summary>
    public const int kEXIT_OK = 0;
    public const int kEXIT_FAILED = 1;
    // How long a touch waits for the running directions before tapping anyway (a looping
    // effect only ends with a touch).
    private const float kTOUCH_WAIT_SECONDS = 120f;
    private const float kTAP_X = 0f;
    private const float kTAP_Y = 0f;

    private readonly TextWriter m_Out;
    private readonly TextWriter m_Error;
    /// <summary>
    /// Choice lines held back while a row is being presented; EndPresent writes and empties them
    /// once the outermost row is done.
    /// </summary>
    private readonly List<string> m_Deferred = new();
    /// <summary>
    /// How many BeginPresent calls still wait for their EndPresent. It exceeds 1 when presenting
    /// one row leads straight into presenting another.
    /// </summary>
    private int m_PresentDepth;
    private HeadlessHost? m_Host;
    private ScriptPlayerDriver? m_Driver;

    public ScriptPlayer(TextWriter output, TextWriter error)
    {
        m_Out = output;
        m_Error = error;
    }

    /// <summary>
    /// Returns an exit code. Input is read and parsed before the scene exists, so a bad file
    /// returns early with nothing to tear down. Unreadable files, load failures and PlanExceptions
    /// become error lines; other exceptions pass through to the caller.
    /// </summary>
    public int Run(ScriptPlayerOptions options)
    {
        var scriptName = Path.GetFileName(options.ScriptPath);
        if (!TryReadFile(options.ScriptPath, "script", out var scriptText))
            return kEXIT_FAILED;
        if (!VNScriptLoader.TryLoadStory(scriptText, scriptName, out var rows, out var error))
        {
            m_Error.WriteLine($"error: {options.ScriptPath}: not a story script: {error}");
            return kEXIT_FAILED;
        }
        // Stays an empty list when no choice table is named, and the driver is then set up with no
        // options.
        var select = new List<VNSelectData>();
        if (options.SelectPath is not null)
        {
            if (!TryReadFile(options.SelectPath, "choice table", out var selectText))
                return kEXIT_FAILED;
            if (!VNScriptLoader.TryLoadSelect(selectText, Path.GetFileName(options.SelectPath), out select, out error))
            {
                m_Error.WriteLine($"error: {options.SelectPath}: not a choice table: {error}");
                return kEXIT_FAILED;
            }
        }
        List<PlanStep>? plan = null;
        // Prefix for plan messages: the file path, or plain "plan" when the text was given
        // directly or there is none.
        string planName = options.PlanPath ?? "plan";
        try
        {
            if (options.PlanPath is not null)
            {
                if (!TryReadFile(options.PlanPath, "plan", out var planText))
                    return kEXIT_FAILED;
                plan = ScriptPlan.Parse(planText);
            }
            else if (options.PlanText is not null)
            {
                plan = ScriptPlan.Parse(options.PlanText);
            }
        }
        catch (PlanException ex)
        {
            m_Error.WriteLine($"error: {planName}:{ex.Line}: {ex.Message}");
            return kEXIT_FAILED;
        }

        void Sink(LogLevel level, string message) => m_Error.WriteLine($"[{level}] {message}");
        EngineLog.AddSink(Sink);
        try
        {
            // Inside the try so that a scene that fails halfway through is still torn down and the
            // log sink removed.
            SetUp(rows, select, options);
            return plan is null ? PlayWithoutPlan(options.MaxTaps) : PlayPlan(plan, planName);
        }
        catch (PlanException ex)
        {
            // Catches steps that parsed well but cannot be carried out, such as choosing an option
            // that is not shown. Events written up to that point stay in the output.
            m_Error.WriteLine($"error: {planName}:{ex.Line}: {ex.Message}");
            return kEXIT_FAILED;
        }
        finally
        {
            TearDown();
            EngineLog.RemoveSink(Sink);
        }
    }

    /// <summary>
    /// On failure it writes the error line itself and leaves text empty, so callers only have to
    /// return. Exceptions outside the listed kinds are not caught.
    /// </summary>
    private bool TryReadFile(string path, string what, out string text)
    {
        text = "";
        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            m_Error.WriteLine($"error: {path}: cannot read the {what}: {ex.Message}");
            return false;
        }
    }

    // --- the scene -----------------------------------------------------------------------------

    private void SetUp(List<VNStoryData> rows, List<VNSelectData> select, ScriptPlayerOptions options)
    {
        // Clears singletons left from an earlier run before the host, game manager and driver are
        // created.
        Singletons.ResetAll();
        m_Host = new HeadlessHost(720, 1280);
        // Pictures are not needed to follow a script; missing ones are reported once each.
        VNTools.ResourcePath = VNTools.kRESOURCE_PATH.ResourcesFolder;
        var uiRoot = new GameObject("UI Root") { tag = kTAG.UIRoot.ToString() };
        uiRoot.AddComponent<UIRoot>();
        GameManager.Instance.Initialization(kTAG.UIRoot, 720, 1280, ScreenOrientation.Portrait);
        VNCamera.Ensure();
        RegisterTemplates();

        // The language and name are set before any row is played because the driver's GetText uses
        // both for each line it returns.
        var driver = ScriptPlayerDriver.Instance;
        driver.Player = this;
        driver.Language = options.Language;
        driver.PlayerName = options.Name;
        // Kept before the layers are attached, so that TearDown can dispose of the driver if one
        // of the calls below throws.
        m_Driver = driver;
        driver.OnSelectEvent<ScriptPlayerSelect>(kSELECT, select);
        driver.OnBackgroundEvent<UIBaseBackground>(kBACKGROUND);
        driver.OnScreenEffectEvent<UIBaseScreenEffect>(kSCREEN_EFFECT);
        driver.OnScriptEvent<ScriptPlayerTalk>(kSCRIPT);
        driver.OnCharacterEvent<UIBaseCharacter>(kCHARACTER);
        driver.OnIllustEvent<UIBaseIllust>(kILLUST);
        driver.Hide();
        driver.SetEpisodeData(rows);
        m_Host.Frame();
    }

    /// <summary>
    /// Each layer path is used twice: RegisterTemplates ties it to a type, and SetUp passes it to
    /// the driver with the same type. Change both places together. The slot paths occur only in the
    /// registration.
    /// </summary>
    private const string kPREFIX = "Prefabs/UI/ScriptPlayer/";
    private const string kBACKGROUND = kPREFIX + "UIBaseBackground";
    private const string kSCREEN_EFFECT = kPREFIX + "UIBaseScreenEffect";
    private const string kSCRIPT = kPREFIX + "UIScript";
    private const string kCHARACTER = kPREFIX + "UIBaseCharacter";
    private const string kCHARACTER_SLOT = kPREFIX + "UIBaseCharacterSlot";
    private const string kILLUST = kPREFIX + "UIBaseIllust";
    private const string kILLUST_SLOT = kPREFIX + "UIBaseIllustSlot";
    private const string kSELECT = kPREFIX + "UISelect";
    private const string kSELECT_SLOT = kPREFIX + "UISelectSlot";

    /// <summary>
    /// Has to run before SetUp attaches the layers, which are requested by these same paths.
    /// </summary>
    private static void RegisterTemplates()
    {
        VNBaseTemplates.RegisterBackground<UIBaseBackground>(kBACKGROUND);
        VNBaseTemplates.RegisterScreenEffect<UIBaseScreenEffect>(kSCREEN_EFFECT);
        VNBaseTemplates.RegisterScript<ScriptPlayerTalk>(kSCRIPT);
        VNBaseTemplates.RegisterCharacter<UIBaseCharacter, UIBaseCharacterSlot>(kCHARACTER, kCHARACTER_SLOT);
        VNBaseTemplates.RegisterIllust<UIBaseIllust, UIBaseIllustSlot>(kILLUST, kILLUST_SLOT);
        VNBaseTemplates.RegisterSelect<ScriptPlayerSelect, ScriptPlayerSelectSlot>(kSELECT, kSELECT_SLOT);
    }

    /// <summary>
    /// Copes with a SetUp that failed before the driver existed. The player is detached before
    /// disposal, so nothing the driver does while closing can add event lines.
    /// </summary>
    private void TearDown()
    {
        if (m_Driver is not null && !m_Driver.IsDestroyed)
        {
            m_Driver.Player = null;
            m_Driver.DisposeObject();
        }
        m_Driver = null;
        Singletons.ResetAll();
        World.Reset();
    }

    // --- playing -------------------------------------------------------------------------------

    private ScriptPlayerDriver Driver => m_Driver!;
    /// <summary>
    /// Like Driver, valid only once SetUp has assigned it.
    /// </summary>
    private HeadlessHost Host => m_Host!;

    /// <summary>
    /// Carries out the steps in order and stops early when the episode ends, leaving the remaining
    /// steps unused without a message.
    /// </summary>
    private int PlayPlan(List<PlanStep> plan, string planName)
    {
        int first = 0;
        // A leading resume takes the place of the normal start. Calling Play first would present
        // the opening rows and put them in the output.
        if (plan.Count > 0 && plan[0].Kind == PlanStep.kKIND.Resume)
        {
            Resume(plan[0]);
            first = 1;
        }
        else
        {
            Driver.Play(ScriptPlayerDriver.kSCRIPT_TYPE.Script);
        }
        Host.Frame();
        for (int i = first; i < plan.Count && !Driver.HasEnded; i++)
            Apply(plan[i]);
        if (!Driver.HasEnded)
            m_Error.WriteLine($"{planName}: the plan ended at row {Driver.GetCurrentIndex()} ({Driver.State}) before the episode did");
        return kEXIT_OK;
    }

    /// <summary>
    /// Walks the story by tapping and takes the first option at each choice. A choice uses up one
    /// turn of maxTaps just as a touch does, so a story that loops forever still stops, with a
    /// failure code.
    /// </summary>
    private int PlayWithoutPlan(int maxTaps)
    {
        Driver.Play(ScriptPlayerDriver.kSCRIPT_TYPE.Script);
        Host.Frame();
        for (int taps = 0; taps < maxTaps && !Driver.HasEnded; taps++)
        {
            // When the first test fails, the wait fills select again. If either succeeds, select
            // is not null and has at least one option, which the next lines rely on.
            if (IsChoiceOpen(out var select) || WaitForChoice(out select))
            {
                // Fetched before Choose, which empties the Options list.
                var option = select!.Options[0];
                m_Error.WriteLine($"row {Driver.GetCurrentIndex()}: no plan, taking the first option {option.SELECT_INDEX}");
                select.Choose(option);
                Host.Frame();
                continue;
            }
            Touch();
        }
        if (!Driver.HasEnded)
        {
            m_Error.WriteLine($"error: the episode did not end within {maxTaps} taps (row {Driver.GetCurrentIndex()}, {Driver.State})");
            return kEXIT_FAILED;
        }
        return kEXIT_OK;
    }

    /// <summary>
    /// Performs one step and lets at least one frame run after a skip, an auto change or a resume,
    /// so the next step sees its effect.
    /// </summary>
    private void Apply(PlanStep step)
    {
        switch (step.Kind)
        {
            case PlanStep.kKIND.Touch:
                Touch();
                break;
            case PlanStep.kKIND.Skip:
                Driver.Skip();
                Host.Frame();
                break;
            case PlanStep.kKIND.AutoOn:
                Driver.Auto = kAUTO.Fast;
                Host.Frame();
                break;
            case PlanStep.kKIND.AutoOff:
                Driver.Auto = kAUTO.None;
                Host.Frame();
                break;
            case PlanStep.kKIND.Wait:
                // Seconds become a whole number of fixed steps, rounded to the nearest. A wait
                // shorter than half a step, including "wait 0", runs no frame.
                int frames = (int)MathF.Round(step.Seconds / Host.FixedStep);
                for (int f = 0; f < frames && !Driver.HasEnded; f++)
                    Host.Frame();
                break;
            case PlanStep.kKIND.Choose:
                Choose(step);
                break;
            case PlanStep.kKIND.Resume:
                Resume(step);
                Host.Frame();
                break;
        }
    }

    /// <summary>Waits until no layer directs (or a choice is open), then taps once on empty screen.</summary>
    private void Touch()
    {
        // The end and an open choice also stop the wait, since more frames would not help there.
        // After the time limit the tap is made anyway.
        Host.Until(() => Driver.HasEnded || Driver.State == ScriptPlayerDriver.kSTATE.Select || !Driver.IsEnableDirection(), kTOUCH_WAIT_SECONDS);
        if (Driver.HasEnded)
            return;
        Host.Tap(kTAP_X, kTAP_Y);
    }

    /// <summary>
    /// The step must match a choice that is open or about to open. Otherwise the PlanException ends
    /// the run and names the row and state reached, or the options shown.
    /// </summary>
    private void Choose(PlanStep step)
    {
        if (!IsChoiceOpen(out var select) && !WaitForChoice(out select))
            throw new PlanException(step.Line, $"'choose {step.Index}': no choice is open (row {Driver.GetCurrentIndex()}, {Driver.State})");
        // Compares with the options on screen, so an option that is in the table but not offered
        // here counts as not shown.
        var option = select!.Options.FirstOrDefault(o => o.SELECT_INDEX == step.Index);
        if (option is null)
            throw new PlanException(step.Line, $"'choose {step.Index}': that option is not shown (shown: {string.Join(' ', select.Options.Select(o => o.SELECT_INDEX))})");
        // A false result is only reported and the run goes on. The row named is BUTTON_INDEX + 1,
        // the same target the choice layer passes on: a BUTTON_INDEX of 40 leads to row 41.
        if (!select.Choose(option))
            m_Error.WriteLine($"row {Driver.GetCurrentIndex()}: option {option.SELECT_INDEX} leads to row {option.BUTTON_INDEX + 1}, which is not in the script");
        Host.Frame();
    }

    /// <summary>
    /// The Select state alone is not enough, because it can be entered before the options arrive.
    /// The layer fills Options when it is shown and empties it when one is taken, so a count above
    /// 0 means there is something to pick.
    /// </summary>
    private bool IsChoiceOpen(out ScriptPlayerSelect? select)
    {
        select = Driver.SelectLayer as ScriptPlayerSelect;
        return select is not null && Driver.State == ScriptPlayerDriver.kSTATE.Select && select.Options.Count > 0;
    }

    /// <summary>A choice row opens its options only once its line has typed out; waits for that.</summary>
    private bool WaitForChoice(out ScriptPlayerSelect? select)
    {
        // Outside the Select state it answers at once, without running a frame. The wait also
        // stops when nothing is directing any more, so the result is tested again below.
        if (Driver.State == ScriptPlayerDriver.kSTATE.Select)
            Host.Until(() => IsChoiceOpen(out _) || !Driver.IsEnableDirection(), kTOUCH_WAIT_SECONDS);
        return IsChoiceOpen(out select);
    }

    /// <summary>
    /// Jumps to a row, passing on the options taken earlier, or null when the step has none. ToList
    /// hands the driver its own copy of the step's list.
    /// </summary>
    private void Resume(PlanStep step)
    {
        Driver.PlayFollowing(step.Index, step.Options?.ToList(), ScriptPlayerDriver.kSCRIPT_TYPE.Script);
        // A driver left in state None or at row 0 is taken to mean that the row was not found, so
        // "resume 0" is refused as well.
        if (Driver.State == ScriptPlayerDriver.kSTATE.None || Driver.GetCurrentIndex() == 0)
            throw new PlanException(step.Line, $"'resume {step.Index}': there is no row {step.Index}");
    }

    // --- events --------------------------------------------------------------------------------

    internal void BeginPresent() => m_PresentDepth++;

    /// <summary>
    /// Closes one BeginPresent and writes the row, then its text if there is any. With nested rows
    /// the inner one is written first: if row 5 leads into row 6 while being presented, "row 6"
    /// comes before "row 5".
    /// </summary>
    internal void EndPresent(VNStoryData data, ScriptPlayerDriver.kSTATE state, string line)
    {
        m_PresentDepth--;
        Write($"row {data.INDEX.ToString(CultureInfo.InvariantCulture)} {state}");
        if (line.Length > 0)
            Write($"text {data.INDEX.ToString(CultureInfo.InvariantCulture)} {OneLine(line)}");
        // An outer row is still open, so held-back choices have to wait for its line too.
        if (m_PresentDepth > 0)
            return;
        foreach (var deferred in m_Deferred)
            Write(deferred);
        m_Deferred.Clear();
    }

    /// <summary>
    /// Called by the choice layer each time it is shown. The numbers keep the order in which the
    /// options were passed in.
    /// </summary>
    internal void OnChoices(IReadOnlyList<VNSelectData> options)
    {
        var line = "choices " + string.Join(' ', options.Select(o => o.SELECT_INDEX.ToString(CultureInfo.InvariantCulture)));
        // Options opened while the row is still being handed out are reported after the row itself.
        if (m_PresentDepth > 0)
            m_Deferred.Add(line);
        else
            Write(line);
    }

    /// <summary>
    /// Written at once and never held back, so an ending reached while a row is being presented
    /// comes before that row's own line.
    /// </summary>
    internal void OnEnd(VNStoryData.kESCAPE escape) => Write($"end {escape}");

    private void Write(string line) => m_Out.WriteLine(line);

    /// <summary>
    /// Keeps each event on one output line: a line feed becomes a visible backslash and n, and
    /// carriage returns are dropped.
    /// </summary>
    private static string OneLine(string text) => text.Replace("\r", "").Replace("\n", "\\n");
}
