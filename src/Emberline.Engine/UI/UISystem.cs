using Emberline.Engine.Input;
using Emberline.Engine.Scene;

namespace Emberline.Engine.UI;

/// <summary>
/// Runs the UI in the frame loop: after the input poll it hit-tests and delivers pointer events;
/// at the end of the frame it applies anchors, lays out labels, orders the widgets and builds the
/// draw list. Installed on first use; everything it holds is dropped on an engine reset.
/// </summary>
internal sealed partial class UISystem : IEngineSystem
{
    private static UISystem? s_instance;
    private static readonly List<Widget> s_widgets = new();
    // A cached comparison: sorting with an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Widget> s_order = CompareWidgets;
    private static int s_sortIndex;

    public int Order => InputSystem.PollOrder + 50;

    public static void EnsureInstalled()
    {
        if (s_instance is not null) return;
        s_instance = new UISystem();
        EngineLoop.AddSystem(s_instance);
        InputSystem.GetKey(KeyCode.None); // make sure the input poll runs before us
    }

    /// <summary>The widgets drawn in the last layout, back to front.</summary>
    internal static IReadOnlyList<Widget> VisibleWidgets => s_widgets;

    public void OnInputPoll()
    {
        ImmediateUI.BeginFrame();
        ProcessPointers();
    }

    public void OnFrameEnd()
    {
        // Layout places the widgets that pointers hit, so it runs even when nothing is drawn.
        Layout();
        if (!EngineLoop.DrawsNothing) BuildDrawList();
        else UIDrawList.Count = 0;
    }

    public void OnReset()
    {
        s_widgets.Clear();
        ResetPointers();
        ResetDrawList();
        UIRoot.ResetAll();
        UIInput.Reset();
        ImmediateUI.Reset();
        Toast.Reset();
        TextKeyboard.Reset();
        s_instance = null;
    }

    /// <summary>Applies anchors and text layout under every root and orders the widgets for drawing and hit-testing.</summary>
    internal static void Layout()
    {
        s_widgets.Clear();
        s_sortIndex = 0;
        IReadOnlyList<UIRoot> roots = UIRoot.All;
        for (int i = 0; i < roots.Count; i++)
        {
            UIRoot root = roots[i];
            bool resized = root.Refresh();
            Visit(root.GameObject, 1f, 0, root, resized);
        }
        s_widgets.Sort(s_order);
    }

    private static void Visit(GameObject go, float alpha, int panelDepth, UIRoot root, bool resized)
    {
        if (!go.ActiveInHierarchy) return;
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Panel { IsActiveAndEnabled: true } p)
            {
                alpha *= p.Alpha;
                panelDepth = p.Depth;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Widget { IsActiveAndEnabled: true } w) continue;
            w.Root = root;
            if (w.AnchorsPending || resized || w.AnchorUpdate == AnchorUpdate.EveryFrame) w.ApplyAnchors(0);
            if (w is Label label) label.EnsureLayout();
            w.FinalAlpha = alpha * w.Color.A;
            w.PanelDepth = panelDepth;
            w.SortIndex = s_sortIndex++;
            s_widgets.Add(w);
        }
        Transform t = go.Transform;
        for (int c = 0; c < t.ChildCount; c++) Visit(t.GetChild(c).GameObject, alpha, panelDepth, root, resized);
    }

    private static int CompareWidgets(Widget a, Widget b)
    {
        if (a.PanelDepth != b.PanelDepth) return a.PanelDepth.CompareTo(b.PanelDepth);
        if (a.Depth != b.Depth) return a.Depth.CompareTo(b.Depth);
        return a.SortIndex.CompareTo(b.SortIndex);
    }
}
