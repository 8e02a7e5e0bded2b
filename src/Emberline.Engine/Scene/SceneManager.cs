/*
 * Keeps the scene's root objects, runs component callbacks and puts off destruction and scene
 * changes to the end of the frame. Register sorts a component into the moment lists by its mask
 * and queues it for Start; the Run and Broadcast methods walk those lists. The update walks pass
 * over components not yet started, so RunPendingStarts has to run before them for a new component
 * to take part in that frame. ScheduleDestroy and LoadScene only record a request, which
 * EndOfFrame carries out, destructions first. All state is static and lasts until Reset.
 */
using Emberline.Engine.Platform;
using Emberline.Engine.Time;

namespace Emberline.Engine.Scene;

/// <summary>
/// Holds the objects of the running scene, the per-moment component lists and the scene
/// builders by index (0 the loader, 1 the game). Loading a scene happens at the end of the
/// frame: every root object not marked to persist is destroyed, then the builder runs.
/// </summary>
public static class SceneManager
{
    private static readonly List<GameObject> s_roots = new();
    private static readonly Dictionary<int, Action> s_builders = new();
    /// <summary>
    /// Unregister does not take components out of this list, so entries can be stale or doubled;
    /// RunPendingStarts checks them again before use.
    /// </summary>
    private static readonly List<Component> s_pendingStart = new();
    // Kept between calls: a fresh copy per batch would allocate every time something starts mid-play.
    private static readonly List<Component> s_startBatch = new();
    /// <summary>
    /// The second value is the Clock.Time from which the object is due; negative infinity means the
    /// next EndOfFrame.
    /// </summary>
    private static readonly List<(EngineObject obj, float at)> s_destroyQueue = new();
    /// <summary>
    /// Holds one request only: a second LoadScene in the same frame replaces the first.
    /// </summary>
    private static int? s_pendingLoad;

    internal static readonly MomentList UpdateList = new(Moment.Update);
    internal static readonly MomentList FixedUpdateList = new(Moment.FixedUpdate);
    internal static readonly MomentList LateUpdateList = new(Moment.LateUpdate);
    internal static readonly MomentList FocusList = new(Moment.ApplicationFocus);
    internal static readonly MomentList PauseList = new(Moment.ApplicationPause);
    internal static readonly MomentList QuitList = new(Moment.ApplicationQuit);
    internal static readonly MomentList VisibilityList = new(Moment.Visibility);

    /// <summary>
    /// Kept in fields so that the walks, which run over and over, need no new delegate. The Started
    /// test holds back components still waiting for Start; the quit callback has no such test.
    /// </summary>
    private static readonly Action<Component> s_update = static c => { if (c.Started) c.InvokeUpdate(); };
    private static readonly Action<Component> s_fixed = static c => { if (c.Started) c.InvokeFixedUpdate(); };
    private static readonly Action<Component> s_late = static c => { if (c.Started) c.InvokeLateUpdate(); };
    private static readonly Action<Component> s_quit = static c => c.InvokeQuit();

    /// <summary>Index of the scene loaded last, or -1.</summary>
    public static int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Raised after a scene's builder ran, with its index.</summary>
    public static event Action<int>? SceneLoaded;

    /// <summary>
    /// This is the live list, not a copy: adding or removing a root while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public static IReadOnlyList<GameObject> Roots => s_roots;

    /// <summary>Number of components using the per-frame moment (for measurements).</summary>
    public static int UpdateListenerCount => UpdateList.Count;

    /// <summary>
    /// Registering an index again replaces its builder.
    /// </summary>
    public static void RegisterScene(int index, Action builder) => s_builders[index] = builder;

    public static bool HasScene(int index) => s_builders.ContainsKey(index);

    /// <summary>Asks for a scene to be loaded at the end of this frame.</summary>
    public static void LoadScene(int index)
    {
        // Checked at the request, so a bad index is logged where it was asked for and an earlier
        // pending request stays in place.
        if (!s_builders.ContainsKey(index))
        {
            Log.Error($"Scene {index} does not exist.");
            return;
        }
        s_pendingLoad = index;
    }

    /// <summary>Loads a scene now; used at start-up and by tests.</summary>
    public static void LoadSceneNow(int index)
    {
        if (!s_builders.TryGetValue(index, out Action? builder))
        {
            Log.Error($"Scene {index} does not exist.");
            return;
        }
        // Cleared before anything is destroyed or built, so a LoadScene called from those steps
        // survives until the next EndOfFrame.
        s_pendingLoad = null;
        // Walks a copy, because destroying objects may change the root list during the loop.
        foreach (GameObject go in s_roots.ToArray())
            if (!go.PersistAcrossScenes) go.DestroyNow();
        // Set before the builder runs, so code called from it already sees the new index.
        ActiveSceneIndex = index;
        Clock.OnLevelLoaded();
        // An exception from the builder is logged and goes no further; SceneLoaded is still raised
        // afterwards.
        try { builder(); }
        catch (Exception e) { Log.Exception(e); }
        SceneLoaded?.Invoke(index);
    }

    // ---- roots and lookups ---------------------------------------------------------------

    internal static void AddRoot(GameObject go)
    {
        // A root listed twice would be visited twice by the searches below.
        if (!s_roots.Contains(go)) s_roots.Add(go);
    }

    internal static void RemoveRoot(GameObject go) => s_roots.Remove(go);

    internal static int RootIndexOf(GameObject go) => s_roots.IndexOf(go);

    internal static GameObject? Find(string nameOrPath)
    {
        // With "Hud/Bar/Fill" the root must be named "Hud" and Transform.Find gets "Bar/Fill". If
        // that root lacks the path, or its target is inactive, the search goes on to the next root
        // named "Hud".
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string first = nameOrPath[..slash];
            foreach (GameObject r in s_roots)
            {
                if (r.Name != first || !r.ActiveInHierarchy) continue;
                Transform? t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        // Without a slash the name may be at any depth, not just among the roots.
        foreach (GameObject r in s_roots)
        {
            GameObject? hit = FindActive(r, nameOrPath);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject go, string name) => FindIn(go, name, includeInactive: false);

    /// <summary>Finds an object by name whether or not it is active.</summary>
    internal static GameObject? FindAny(string name)
    {
        foreach (GameObject r in s_roots)
        {
            GameObject? hit = FindIn(r, name, includeInactive: true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        // An inactive object ends the search of its whole branch, children included.
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        Transform t = go.Transform;
        // By index: a foreach over the read-only list would allocate an enumerator per node.
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject? hit = FindIn(t.GetChild(i).GameObject, name, includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    internal static GameObject? FindWithTag(string tag)
    {
        foreach (GameObject go in AllObjects(includeInactive: false))
            if (go.Tag == tag) return go;
        return null;
    }

    /// <summary>Every object of the scene, depth first.</summary>
    public static IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        var stack = new Stack<Transform>();
        // Pushed in reverse so that they pop in list order: roots A, B go on as B, A and A comes
        // out first. The children below follow the same rule.
        for (int i = s_roots.Count - 1; i >= 0; i--) stack.Push(s_roots[i].Transform);
        while (stack.Count > 0)
        {
            Transform t = stack.Pop();
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            yield return t.GameObject;
            // Runs only when the caller asks for the next object, so children the caller has just
            // added to or removed from the yielded object are taken into account.
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (GameObject go in AllObjects(includeInactive))
        {
            T? c = go.GetComponent<T>();
            // Unless inactive ones are wanted, a disabled component does not count and the search
            // moves on to the next object.
            if (c is not null && (includeInactive || c is not Component { Enabled: false })) return c;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (GameObject go in AllObjects(includeInactive)) go.GetComponents(list);
        return list;
    }

    // ---- moments -------------------------------------------------------------------------

    internal static void Register(Component c)
    {
        // A negative mask means not worked out yet; the result is stored on the component, so the
        // type is looked up once per component. Bit n stands for the Moment whose value is n.
        if (c.MomentMask < 0) c.MomentMask = MomentTable.MaskOf(c.GetType());
        int m = c.MomentMask;
        if ((m & (1 << (int)Moment.Update)) != 0) UpdateList.Add(c);
        if ((m & (1 << (int)Moment.FixedUpdate)) != 0) FixedUpdateList.Add(c);
        if ((m & (1 << (int)Moment.LateUpdate)) != 0) LateUpdateList.Add(c);
        if ((m & (1 << (int)Moment.ApplicationFocus)) != 0) FocusList.Add(c);
        if ((m & (1 << (int)Moment.ApplicationPause)) != 0) PauseList.Add(c);
        if ((m & (1 << (int)Moment.ApplicationQuit)) != 0) QuitList.Add(c);
        if ((m & (1 << (int)Moment.Visibility)) != 0) VisibilityList.Add(c);
        // Independent of the mask, so a component with no moments still gets its Start; one
        // enabled again after starting is not queued.
        if (!c.Started) s_pendingStart.Add(c);
    }

    internal static void Unregister(Component c)
    {
        UpdateList.Remove(c);
        FixedUpdateList.Remove(c);
        LateUpdateList.Remove(c);
        FocusList.Remove(c);
        PauseList.Remove(c);
        QuitList.Remove(c);
        VisibilityList.Remove(c);
    }

    /// <summary>Runs Start for components enabled since the last call, including ones enabled by those Starts.</summary>
    internal static void RunPendingStarts()
    {
        // Components enabled by a Start form the next batch. After 64 batches the rest stay queued
        // for the next call, so Starts that keep enabling new components cannot hang the frame.
        int guard = 0;
        while (s_pendingStart.Count > 0 && guard++ < 64)
        {
            s_startBatch.Clear();
            s_startBatch.AddRange(s_pendingStart);
            // Emptied before the batch runs: Register may add to this list during a Start, and
            // clearing it later would lose those components.
            s_pendingStart.Clear();
            for (int i = 0; i < s_startBatch.Count; i++)
            {
                Component c = s_startBatch[i];
                // A component may have been disabled since it was queued; it is dropped here, and
                // Register queues it again when it is next enabled.
                if (c.LiveEnabled && !c.Started) c.InvokeStart();
            }
        }
        s_startBatch.Clear();
    }

    internal static void RunFixedUpdate() => FixedUpdateList.Walk(s_fixed);
    internal static void RunUpdate() => UpdateList.Walk(s_update);
    internal static void RunLateUpdate() => LateUpdateList.Walk(s_late);

    internal static void BroadcastFocus(bool focus) => FocusList.Walk(c => c.InvokeFocus(focus));
    internal static void BroadcastPause(bool paused) => PauseList.Walk(c => c.InvokePause(paused));
    internal static void BroadcastQuit() => QuitList.Walk(s_quit);

    // ---- destruction and loading at the end of the frame ---------------------------------

    internal static void ScheduleDestroy(EngineObject obj, float delay)
    {
        // A delay of 2 at time 10 is due at 12; zero or less is due at the next EndOfFrame
        // whatever the clock says.
        s_destroyQueue.Add((obj, delay <= 0f ? float.NegativeInfinity : Clock.Time + delay));
    }

    internal static void EndOfFrame()
    {
        if (s_destroyQueue.Count > 0)
        {
            float now = Clock.Time;
            // Count is read anew on each pass, so an object scheduled without delay by a
            // destruction in this loop is destroyed in the same call.
            for (int i = 0; i < s_destroyQueue.Count; i++)
            {
                (EngineObject obj, float at) = s_destroyQueue[i];
                if (at > now) continue;
                // Stepping back keeps the entry that moves into this slot from being skipped: with
                // A, B queued, removing A at 0 puts B at 0, which is looked at next.
                s_destroyQueue.RemoveAt(i--);
                EngineObject.DestroyImmediate(obj);
            }
        }
        // Comes after the queue, so objects due this frame are gone before the new scene is built.
        if (s_pendingLoad is int idx) LoadSceneNow(idx);
    }

    internal static void Reset()
    {
        // Roots are destroyed first and the lists cleared after, so whatever the destruction
        // registers or schedules is dropped too. Builders and SceneLoaded subscribers go as well
        // and must be set up again.
        foreach (GameObject go in s_roots.ToArray())
        {
            go.PersistAcrossScenes = false;
            go.DestroyNow();
        }
        s_roots.Clear();
        s_builders.Clear();
        s_pendingStart.Clear();
        s_startBatch.Clear();
        s_destroyQueue.Clear();
        s_pendingLoad = null;
        ActiveSceneIndex = -1;
        SceneLoaded = null;
        UpdateList.Clear();
        FixedUpdateList.Clear();
        LateUpdateList.Clear();
        FocusList.Clear();
        PauseList.Clear();
        QuitList.Clear();
        VisibilityList.Clear();
    }
}
