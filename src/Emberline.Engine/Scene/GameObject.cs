/*
 * Holds one node of the scene tree and tells its components when the node becomes active, inactive
 * or destroyed. Each node has its own switch, _activeSelf, and a cached result,
 * _activeInHierarchy, which combines that switch with the parent's cached result. SetActive and
 * OnParentChanged recompute the cache down the tree, and a change refreshes the node's components.
 * Instantiator builds copies through the raw members, which refresh nothing, and calls Activate
 * once the copied tree is complete. DestroyNow switches the tree off before taking it apart.
 */
using System.Numerics;

namespace Emberline.Engine.Scene;

/// <summary>A named node of the scene: a transform, components, a layer and a tag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached so that a check needs no walk up the parents. It must be updated from the parent
    /// down, since each object reads its parent's value.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;

    /// <summary>Creates an active root object in the current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, register: true) { }

    /// <summary>
    /// With register false the object is not a scene root and stays inactive in the hierarchy, so
    /// components can be added without running until Activate is called.
    /// </summary>
    private GameObject(string name, bool register)
    {
        Name = name;
        Transform = new Transform(this);
        if (register)
        {
            SceneManager.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    /// <summary>Creates an object under <paramref name="parent"/> with a local position.</summary>
    public GameObject(string name, Transform? parent, Vector3 localPosition = default) : this(name)
    {
        // The chained constructor has already registered the object as an active root. The
        // position is set after the move, so it counts from the new parent.
        if (parent is not null) Transform.SetParent(parent, false);
        Transform.LocalPosition = localPosition;
    }

    public Transform Transform { get; }

    public string Tag { get; set; } = Tags.Untagged;

    public bool CompareTag(string tag) => Tag == tag;

    public int Layer
    {
        get => _layer;
        // Layers.InMask shifts 1 by this number, so 0 to 31 are accepted; 32 would wrap round to
        // the bit of layer 0.
        set => _layer = value is >= 0 and < Layers.Count ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Sets the layer of this object and all descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (Transform c in Transform.Children) c.GameObject.SetLayerRecursively(layer);
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Kept alive when another scene is loaded.</summary>
    public bool PersistAcrossScenes { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        // Switching on a child of an inactive parent stores the flag alone: the parent's cached
        // value is false, so the child's stays false too. When the parent is switched on later,
        // the walk down reaches the child and activates it.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    internal void OnParentChanged() => UpdateActiveInHierarchy();

    private void UpdateActiveInHierarchy()
    {
        Transform? p = Transform.Parent;
        bool now = _activeSelf && (p is null || p.GameObject._activeInHierarchy);
        // Descendants depend on this object through its cached value alone, so if that is
        // unchanged the walk can stop here.
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            // Parents before children, each object's components in order.
            RefreshComponents();
            // Walks a copy, since a moment run in a child may add, remove or move children.
            foreach (Transform c in Transform.Children.ToArray()) c.GameObject.UpdateActiveInHierarchy();
        }
        else
        {
            // Switching off runs the other way: children first, then this object's own components.
            foreach (Transform c in Transform.Children.ToArray()) c.GameObject.UpdateActiveInHierarchy();
            RefreshComponents();
        }
    }

    private void RefreshComponents()
    {
        // Copy: a moment may add or remove components.
        Component[] list = _components.ToArray();
        foreach (Component c in list)
            if (!c.IsDestroyed) c.Refresh(stopSequences: true);
    }

    // ---- components ----------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AttachNew(new T());

    public Component AddComponent(Type type)
    {
        // The type must also have a public parameterless constructor and not be abstract, or
        // CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException(type + " is not a component");
        return AttachNew((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component, then lets <paramref name="configure"/> set its fields before its first moment runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        // The component is already attached and listed, so GetComponent finds it here. On an
        // inactive object the refresh below is skipped and comes with activation.
        configure(c);
        if (_activeInHierarchy) c.Refresh(stopSequences: true);
        return c;
    }

    private Component AttachNew(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        if (_activeInHierarchy) c.Refresh(stopSequences: true);
        return c;
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing the list, which lets CollectInChildren gather a whole tree into
        // one list.
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so its whole branch is skipped. The search
        // is depth first: own components, then the first child with everything under it, then the
        // next child.
        if (!includeInactive && !_activeInHierarchy) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform ch in Transform.Children)
        {
            T? r = ch.GameObject.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (Transform ch in Transform.Children) ch.GameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object and takes the nearest match on the way to the root; inactive
        // objects count too.
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- lookups -------------------------------------------------------------------------

    /// <summary>Finds an active object by name, or by a path of names from a root ("Canvas/Panel/Label").</summary>
    public static GameObject? Find(string nameOrPath) => SceneManager.Find(nameOrPath);

    /// <summary>Finds an object by name, active or not.</summary>
    public static GameObject? FindIncludingInactive(string name) => SceneManager.FindAny(name);

    public static GameObject? FindWithTag(string tag) => SceneManager.FindWithTag(tag);

    // ---- creation and destruction --------------------------------------------------------

    /// <summary>Deep-copies <paramref name="template"/> (objects, components and their fields) under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null)
        => Instantiator.Clone(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiator.Clone(template, parent, position, rotation);

    /// <summary>Copies the object that holds <paramref name="component"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        // The component must not be destroyed: CopyTree leaves destroyed ones out of the map, and
        // the lookup below would throw.
        GameObject copy = Instantiator.Clone(component.GameObject, parent, null, null, out Dictionary<object, object> map);
        return (T)map[component];
    }

    public static void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.PersistAcrossScenes = true;

    internal static GameObject CreateDetached(string name) => new(name, register: false);

    /// <summary>
    /// Leaves out the refresh that AttachNew does, so the copy's fields can be remapped before a
    /// moment runs.
    /// </summary>
    internal void AddComponentRaw(Component c)
    {
        c.Attach(this);
        _components.Add(c);
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    /// <summary>Registers a detached copy as a root or child and runs its moments.</summary>
    internal void Activate()
    {
        if (Transform.Parent is null) SceneManager.AddRoot(this);
        ActivateTree();
    }

    private void ActivateTree()
    {
        Transform? p = Transform.Parent;
        // Tested for each child after the parent's components have run, so a parent switched off
        // by one of them keeps its children inactive.
        bool now = _activeSelf && (p is null || p.GameObject._activeInHierarchy);
        if (!now) return;
        _activeInHierarchy = true;
        RefreshComponents();
        foreach (Transform c in Transform.Children.ToArray()) c.GameObject.ActivateTree();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Disable the tree first so OnDisable sees an intact hierarchy, then destroy children first.
        if (_activeInHierarchy)
        {
            // With the switch off, the recomputed state is false whatever the parent's state is.
            _activeSelf = false;
            UpdateActiveInHierarchy();
        }
        // Both loops walk copies, because destroying a child or component may take it out of the
        // list being walked.
        foreach (Transform c in Transform.Children.ToArray()) c.GameObject.DestroyNow();
        foreach (Component c in _components.ToArray()) c.DestroyNow();
        IsDestroyed = true;
        Transform.IsDestroyed = true;
        // Tested before the detach below, while Parent still tells a root from a child.
        if (Transform.Parent is null) SceneManager.RemoveRoot(this);
        Transform.DetachForDestroy();
    }
}
