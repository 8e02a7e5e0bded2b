/*
 * Run walks the listening components through s_test, which compares each one's visibility with the
 * last known state in s_state and notes changes in s_changed. Handlers are called only after the
 * walk, so what they enable, disable or destroy cannot disturb it.
 */
using Emberline.Engine.Scene;

namespace Emberline.Engine.Rendering;

/// <summary>
/// Tells components that listen for it when their object's renderers enter or leave the main
/// camera's view. Only objects with a listener are tested, once per frame.
/// </summary>
internal static class VisibilitySystem
{
    private static readonly Dictionary<Component, bool> s_state = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Component> s_changed = new();
    private static readonly List<MeshRenderer> s_renderers = new();
    private static Camera? s_cam;

    private static readonly Action<Component> s_test = static c =>
    {
        bool visible = false;
        s_renderers.Clear();
        c.GameObject.GetComponents(s_renderers);
        foreach (MeshRenderer r in s_renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is null) continue;
            bool v = s_cam is not null && s_cam.IsVisible(r.WorldBounds, s_cam.LayerCullDistances[r.GameObject.Layer]);
            // Every active renderer needs its own flag, so the loop does not stop at the first
            // visible one.
            r.IsVisible = v;
            visible |= v;
        }
        if (s_renderers.Count == 0) return;
        bool had = s_state.TryGetValue(c, out bool was);
        if (!had || was != visible)
        {
            s_state[c] = visible;
            // An object first tested while out of view is recorded silently; OnBecameInvisible
            // comes only after it was seen.
            if (had || visible) s_changed.Add(c);
        }
    };

    public static void Run()
    {
        if (SceneManager.VisibilityList.Count == 0) return;
        s_cam = Camera.Main;
        s_changed.Clear();
        SceneManager.VisibilityList.Walk(s_test);
        foreach (Component c in s_changed)
            if (!c.IsDestroyed) c.InvokeVisible(s_state[c]);
        s_changed.Clear();
    }

    public static void Reset()
    {
        s_state.Clear();
        s_changed.Clear();
    }
}
