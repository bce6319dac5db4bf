namespace MiniGameHub.Engine;

/// <summary>
/// A node of the scene tree. Every object carries a <see cref="RectTransform"/> and any number of components.
/// Objects created with no parent are scene roots (drawn in the order of their <see cref="Canvas"/> sorting order,
/// then creation order); objects built by a template stay detached until instantiated.
/// </summary>
public sealed class SceneObject
{
    private static int hierarchyVersion;

    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int activeCacheVersion = -1;
    private bool activeCache;
    private string name;

    internal bool Detached;
    internal bool Destroyed;
    internal bool DestroyQueued;

    public SceneObject(string name, SceneObject? parent = null)
    {
        this.name = name;
        Rect = new RectTransform(this);
        if (parent != null)
        {
            Detached = parent.Detached;
            parent.AddChildInternal(this);
        }
        else
        {
            Runtime.Current.AddRoot(this);
        }
    }

    private SceneObject(string name, bool detached)
    {
        this.name = name;
        Rect = new RectTransform(this);
        Detached = detached;
    }

    /// <summary>A root that is not part of the scene until it is attached (templates build under one).</summary>
    public static SceneObject CreateDetached(string name) => new(name, detached: true);

    public string Name { get => name; set => name = value ?? ""; }
    public RectTransform Rect { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;
    /// <summary>
    /// The components as a span, for the walks that read every object every frame (no interface call per element).
    /// Read it at once: it does not follow components added or removed later.
    /// </summary>
    public ReadOnlySpan<Component> ComponentSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(components);
    /// <summary>The children as a span, under the same terms as <see cref="ComponentSpan"/>.</summary>
    public ReadOnlySpan<SceneObject> ChildSpan => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children);
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public bool IsDestroyed => Destroyed;
    public bool IsInScene => !Detached && !Destroyed;

    /// <summary>Free-form tag; the engine does not read it.</summary>
    public string Tag { get; set; } = "";

    public bool ActiveSelf => activeSelf;

    /// <summary>Own flag and all parents' flags.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (activeCacheVersion == hierarchyVersion) return activeCache;
            bool a = activeSelf && !Destroyed && (Parent == null || Parent.ActiveInHierarchy);
            activeCache = a;
            activeCacheVersion = hierarchyVersion;
            return a;
        }
    }

    internal static void InvalidateHierarchy() => hierarchyVersion++;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        InvalidateHierarchy();
        bool isActive = ActiveInHierarchy;
        if (!Detached && wasActive != isActive) Runtime.Current.OnActiveChanged(this, isActive);
    }

    // ---- components --------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        c.Owner = this;
        components.Add(c);
        c.OnAttached();
        if (!Detached && ActiveInHierarchy) Runtime.Current.CreateComponent(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>Depth-first, this object first; inactive objects included when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in children)
        {
            var found = ch.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    private void CollectComponents<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in children) ch.CollectComponents(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    // ---- hierarchy -----------------------------------------------------------------

    private void AddChildInternal(SceneObject child)
    {
        child.Parent = this;
        children.Add(child);
        InvalidateHierarchy();
    }

    /// <summary>
    /// Moves this object under a new parent (null: a scene root), as the last sibling. Attaching a detached
    /// subtree to the scene brings its components to life.
    /// </summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = false)
    {
        if (parent == Parent && parent != null) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");

        var world = worldPositionStays ? Rect.Position : default;
        bool wasLive = !Detached && ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else Runtime.Current.RemoveRoot(this);
        Parent = null;

        bool becomesDetached = parent?.Detached ?? false;
        if (parent != null) parent.AddChildInternal(this);
        else Runtime.Current.AddRoot(this);
        InvalidateHierarchy();

        if (Detached && !becomesDetached)
        {
            SetDetachedRecursive(false);
            if (ActiveInHierarchy) Runtime.Current.BringToLife(this);
        }
        else if (!Detached)
        {
            bool isLive = ActiveInHierarchy;
            if (wasLive != isLive) Runtime.Current.OnActiveChanged(this, isLive);
        }
        if (worldPositionStays) Rect.Position = world;
    }

    private void SetDetachedRecursive(bool value)
    {
        Detached = value;
        foreach (var c in children) c.SetDetachedRecursive(value);
    }

    public int GetSiblingIndex() => Parent != null ? Parent.children.IndexOf(this) : Runtime.Current.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list == null) { Runtime.Current.SetRootIndex(this, index); return; }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves this object to the front: the last sibling, drawn over the others.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path of names separated by '/', relative to this object.</summary>
    public SceneObject? Find(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (var c in cur.children) if (c.name == part && !c.Destroyed) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>The first descendant (depth-first, this object excluded) with the given name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.name == name && !c.Destroyed) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Finds a live object by absolute path from a scene root ("MG_Canvas/MG_MenuPanelRoot/MG_MenuPanel(Clone)"),
    /// or by name alone among all live objects.</summary>
    public static SceneObject? FindInScene(string pathOrName) => Runtime.Current.Find(pathOrName);

    public string Path => Parent == null ? name : Parent.Path + "/" + name;

    public bool IsChildOf(SceneObject other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    /// <summary>Destroys the object at the end of the frame (its components' routines stop now).</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.Destroyed || obj.DestroyQueued) return;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.Destroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        else Runtime.Current.RemoveRoot(this);
        Parent = null;
        InvalidateHierarchy();
    }

    public override string ToString() => Path;
}
