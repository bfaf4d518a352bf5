namespace Velloran.Engine;

/// <summary>Builds the frame's draw list: panels by depth, and in each panel its widgets by depth.</summary>
public static class UIRenderer
{
    private static readonly List<UIPanel> s_Panels = new();
    private static readonly List<UIWidget> s_Widgets = new();
    private static long[] s_Keys = new long[256];

    public static void Build(DrawList list)
    {
        list.Clear();
        s_Panels.Clear();
        // Indexed: enumerating through the read-only interface would allocate every frame.
        var active = UIPanel.ActivePanels;
        for (int i = 0; i < active.Count; i++)
            if (active[i].isActiveAndEnabled) s_Panels.Add(active[i]);
        // Equal depths keep the order in which panels appeared, so screens opened later draw on top.
        s_Panels.Sort(static (a, b) => a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.m_Serial.CompareTo(b.m_Serial));
        foreach (var panel in s_Panels)
        {
            float panelAlpha = panel.finalAlpha;
            if (panelAlpha <= 0.001f) continue;
            s_Widgets.Clear();
            Collect(panel.gameObject, panel, s_Widgets);
            if (s_Widgets.Count == 0) continue;
            // A stable sort: widgets of equal depth draw in tree order.
            if (s_Keys.Length < s_Widgets.Count) s_Keys = new long[s_Widgets.Count * 2];
            for (int i = 0; i < s_Widgets.Count; i++) s_Keys[i] = ((long)s_Widgets[i].depth << 32) + i;
            Array.Sort(s_Keys, 0, s_Widgets.Count);
            list.SetClip(panel.GetWorldClip());
            for (int k = 0; k < s_Widgets.Count; k++)
            {
                var w = s_Widgets[(int)(s_Keys[k] & 0xFFFFFFFF)];
                if (w.finalAlpha <= 0.001f) continue;
                w.OnFill(list);
            }
            list.SetClip(null);
        }
    }

    private static void Collect(GameObject go, UIPanel panel, List<UIWidget> into)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIWidget w && w.enabled && !w.IsDestroyed) into.Add(w);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf) continue;
            if (child.GetComponent<UIPanel>() is { } nested && nested != panel) continue;
            Collect(child, panel, into);
        }
    }
}
