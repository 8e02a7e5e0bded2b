using System.Collections;
using Emberline.Engine.Platform;
using Emberline.Engine.Time;

namespace Emberline.Engine.Scene;

/// <summary>
/// A behaviour on a scene object. The engine calls its moments in this order:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when its object is (or first becomes) active in the hierarchy;</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> on every change of "active in hierarchy and enabled";</item>
/// <item><see cref="Start"/> once, before its first frame update (and before its first physics step);</item>
/// <item>each frame: physics steps (<see cref="FixedUpdate"/>), <see cref="Update"/>, timed sequences, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDestroy"/> when destroyed, if <see cref="Awake"/> ran.</item>
/// </list>
/// Deactivating the object stops the component's timed sequences; clearing <see cref="Enabled"/> does not.
/// Exceptions thrown by a moment are logged and never reach the caller.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awakened;
    internal bool Started;
    internal bool LiveEnabled;
    internal int[] MomentSlots = NewSlots();
    internal int MomentMask = -1;
    internal List<Coroutine>? Coroutines;

    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;

    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Whether the component runs its moments when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is { ActiveInHierarchy: true, IsDestroyed: false }) Refresh(stopSequences: false);
        }
    }

    public bool IsActiveAndEnabled => LiveEnabled;

    internal void Attach(GameObject go) => _gameObject = go;

    private static int[] NewSlots()
    {
        var s = new int[MomentTable.Count];
        Array.Fill(s, -1);
        return s;
    }

    // ---- moments -------------------------------------------------------------------------

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnBecameVisible() { }
    protected virtual void OnBecameInvisible() { }

    /// <summary>Runs after this component was copied from a template, with references already remapped.</summary>
    protected virtual void OnInstantiated() { }

    internal void InvokeUpdate() { try { Update(); } catch (Exception e) { Log.Exception(e, this); } }
    internal void InvokeFixedUpdate() { try { FixedUpdate(); } catch (Exception e) { Log.Exception(e, this); } }
    internal void InvokeLateUpdate() { try { LateUpdate(); } catch (Exception e) { Log.Exception(e, this); } }
    internal void InvokeFocus(bool f) { try { OnApplicationFocus(f); } catch (Exception e) { Log.Exception(e, this); } }
    internal void InvokePause(bool p) { try { OnApplicationPause(p); } catch (Exception e) { Log.Exception(e, this); } }
    internal void InvokeQuit() { try { OnApplicationQuit(); } catch (Exception e) { Log.Exception(e, this); } }
    internal void InvokeVisible(bool v) { try { if (v) OnBecameVisible(); else OnBecameInvisible(); } catch (Exception e) { Log.Exception(e, this); } }
    internal void InvokeInstantiated() { try { OnInstantiated(); } catch (Exception e) { Log.Exception(e, this); } }

    internal void InvokeStart()
    {
        if (Started) return;
        Started = true;
        try { Start(); } catch (Exception e) { Log.Exception(e, this); }
    }

    /// <summary>Brings the live state in line with the object's active state and <see cref="Enabled"/>.</summary>
    internal void Refresh(bool stopSequences)
    {
        bool shouldRun = _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;
        if (_gameObject is { ActiveInHierarchy: true } && !Awakened && !IsDestroyed)
        {
            Awakened = true;
            try { Awake(); } catch (Exception e) { Log.Exception(e, this); }
            // Awake may have changed things (disabled us, deactivated the object).
            shouldRun = _enabled && _gameObject is { ActiveInHierarchy: true } && !IsDestroyed;
        }
        if (shouldRun == LiveEnabled) return;
        LiveEnabled = shouldRun;
        if (shouldRun)
        {
            SceneManager.Register(this);
            try { OnEnable(); } catch (Exception e) { Log.Exception(e, this); }
        }
        else
        {
            SceneManager.Unregister(this);
            if (stopSequences) StopAllCoroutines();
            try { OnDisable(); } catch (Exception e) { Log.Exception(e, this); }
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (LiveEnabled)
        {
            LiveEnabled = false;
            SceneManager.Unregister(this);
            try { OnDisable(); } catch (Exception e) { Log.Exception(e, this); }
        }
        StopAllCoroutines();
        IsDestroyed = true;
        if (Awakened)
        {
            try { OnDestroy(); } catch (Exception e) { Log.Exception(e, this); }
        }
        _gameObject?.RemoveComponentInternal(this);
    }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.ResetRuntimeState();
        return c;
    }

    private void ResetRuntimeState()
    {
        Awakened = false;
        Started = false;
        LiveEnabled = false;
        IsDestroyed = false;
        Coroutines = null;
        _gameObject = null;
        // MemberwiseClone shares the array; a copy needs slots of its own.
        MomentSlots = NewSlots();
    }

    // ---- timed sequences -----------------------------------------------------------------

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var co = new Coroutine(this, routine);
        if (_gameObject is not { ActiveInHierarchy: true } || IsDestroyed)
        {
            Log.Warning($"Sequence not started: '{Name}' is inactive.", this);
            co.Finish();
            return co;
        }
        (Coroutines ??= new List<Coroutine>()).Add(co);
        Scheduler.Start(co);
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co is null || co.Owner != this) return;
        co.Finish();
        Coroutines?.Remove(co);
    }

    public void StopAllCoroutines()
    {
        if (Coroutines is null || Coroutines.Count == 0) return;
        foreach (Coroutine co in Coroutines) co.Finish();
        Coroutines.Clear();
    }

    internal void CoroutineEnded(Coroutine co) => Coroutines?.Remove(co);

    // ---- component lookups ---------------------------------------------------------------

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
}
