namespace Velloran.Engine;

/// <summary>
/// Keyboard and gamepad reach for a row of buttons (a choice list, a popup's buttons): arrows,
/// the D-pad or Tab move the focus, Enter or A takes the focused entry, and with
/// <see cref="TakesNumbers"/> the keys 1 to 9 take an entry by its place. Nothing is focused
/// until the player first moves the focus, so a mouse player never sees a ring. Entries whose
/// object is hidden, or whose button is disabled, are passed over.
/// </summary>
public sealed class FocusList
{
    public sealed class Entry
    {
        public GameObject Target { get; }
        public Action Take { get; }
        /// <summary>What self-voicing reads when the entry gets the focus.</summary>
        public string Caption { get; set; }

        internal Entry(GameObject target, Action take, string caption)
        {
            Target = target;
            Take = take;
            Caption = caption;
        }

        public bool IsReachable
            => !Target.IsDestroyed && Target.activeInHierarchy && (Target.GetComponent<UIButton>() is not { } b || b.isEnabled);
    }

    private readonly List<Entry> m_Entries = new();

    /// <summary>The keys 1 to 9 take the entry at that place (choices).</summary>
    public bool TakesNumbers { get; set; }
    /// <summary>The focused entry's place; -1 while nothing has the focus.</summary>
    public int Index { get; private set; } = -1;
    public Entry? Focused => Index >= 0 && Index < m_Entries.Count ? m_Entries[Index] : null;
    public IReadOnlyList<Entry> Entries => m_Entries;

    /// <summary>Raised when the focus moves to an entry (or to none): the ring follows, self-voicing speaks.</summary>
    public event Action<Entry?>? FocusChanged;

    public Entry Add(GameObject target, Action take, string caption = "")
    {
        var entry = new Entry(target, take, caption);
        m_Entries.Add(entry);
        return entry;
    }

    public void Clear()
    {
        m_Entries.Clear();
        SetIndex(-1);
    }

    /// <summary>Gives the focus to the entry at <paramref name="index"/> (-1: none).</summary>
    public void Focus(int index) => SetIndex(index >= 0 && index < m_Entries.Count ? index : -1);

    /// <summary>Reads this frame's input; true when it moved the focus or took an entry (the caller then does nothing else with it).</summary>
    public bool Handle() => Handle(Input.Current);

    public bool Handle(InputFrame frame)
    {
        if (m_Entries.Count == 0) return false;
        if (TakesNumbers && InputActions.ChoiceNumber(frame) is int n and > 0)
        {
            if (n > m_Entries.Count || !m_Entries[n - 1].IsReachable) return false;
            SetIndex(n - 1);
            m_Entries[n - 1].Take();
            return true;
        }
        if (InputActions.Down(frame, InputAction.FocusPrevious) || InputActions.Down(frame, InputAction.FocusUp) || InputActions.Down(frame, InputAction.FocusLeft))
            return Move(-1);
        if (InputActions.Down(frame, InputAction.FocusNext) || InputActions.Down(frame, InputAction.FocusDown) || InputActions.Down(frame, InputAction.FocusRight))
            return Move(+1);
        if (InputActions.Down(frame, InputAction.Confirm) && Focused is { IsReachable: true } focused)
        {
            focused.Take();
            return true;
        }
        return false;
    }

    /// <summary>Moves to the next reachable entry in a direction, round the ends; from no focus, forward starts at the first and back at the last.</summary>
    private bool Move(int step)
    {
        int count = m_Entries.Count;
        int start = Index >= 0 ? Index : (step > 0 ? -1 : count);
        for (int i = 1; i <= count; i++)
        {
            int candidate = ((start + step * i) % count + count) % count;
            if (!m_Entries[candidate].IsReachable) continue;
            SetIndex(candidate);
            return true;
        }
        return false;
    }

    private void SetIndex(int index)
    {
        if (index == Index) return;
        Index = index;
        FocusChanged?.Invoke(Focused);
    }
}
