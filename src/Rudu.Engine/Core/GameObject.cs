/*
 * Keeps the scene tree: each object holds its parent, ordered children and components, and a
 * cached flag telling whether it and all its ancestors are active. Creation, SetActive and
 * SetParent update the links first and then the flag, and each change of the flag is passed to
 * Runtime, which activates or deactivates the components. Lookups walk the same lists and pass
 * over components already marked destroyed. Destruction is handed to Runtime, and the internal
 * methods near the end unpick the records.
 */
namespace Rudu.Engine;

/// <summary>A node of a scene: a name, an active flag, a parent, ordered children and components.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new(2);
    readonly List<GameObject> _children = new();
    bool _activeSelf = true;
    /// <summary>
    /// Cached so that reads need no walk up the tree. A child derives its value from its parent's,
    /// so a parent's flag must be right before its children are refreshed.
    /// </summary>
    bool _activeInHierarchy;

    public string name;
    public string tag = "";
    public int layer;

    public Transform transform { get; private set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    // The per-frame UI walks read the lists themselves (no interface calls) and skip the component scan for
    // layout groups on the many objects that have none.
    internal List<GameObject> ChildList => _children;
    internal List<Component> ComponentList => _components;
    /// <summary>
    /// Running count of the layout groups in the component list. AddComponentInstance and
    /// RemoveComponentRecord must stay in step, or walks that trust the count would skip or scan
    /// wrongly.
    /// </summary>
    internal int layoutGroups;
    internal int canvasGroups;
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool destroyQueued;

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>Creates an object at the root of the scene being built (or the newest loaded scene).</summary>
    public GameObject(string name = "GameObject", GameObject? parent = null) : this(name, parent, new Transform()) { }

    /// <summary>
    /// Links the object into its parent or scene before activating the transform, so code run by
    /// the activation finds a complete node. A child takes its parent's scene; a root takes the one
    /// the scene manager names.
    /// </summary>
    GameObject(string name, GameObject? parent, Transform t)
    {
        this.name = name;
        transform = t;
        t.gameObject = this;
        _components.Add(t);
        var rt = Runtime.Current;
        if (parent != null)
        {
            Scene = parent.Scene;
            parent._children.Add(this);
            Parent = parent;
        }
        else
        {
            Scene = rt.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        // The own flag is still true here, so a new object is active unless its parent is inactive
        // in the hierarchy.
        _activeInHierarchy = _activeSelf && (parent?._activeInHierarchy ?? true);
        if (_activeInHierarchy) rt.Activate(t);
    }

    /// <summary>Creates an object whose transform is of type <typeparamref name="T"/> (a RectTransform for UI).</summary>
    public static GameObject Create<T>(string name, GameObject? parent = null) where T : Transform, new() =>
        new(name, parent, new T());

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public void AddComponentInstance(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add a component to destroyed object '{name}'");
        // Owner and list entry are set before activation because a component reaches its transform
        // and siblings through gameObject. On an inactive object the activation waits until
        // RefreshActive turns it on.
        c.gameObject = this;
        _components.Add(c);
        if (c is UI.LayoutGroup) layoutGroups++;
        else if (c is UI.CanvasGroup) canvasGroups++;
        if (_activeInHierarchy) Runtime.Current.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        // A destroyed component can stay listed until its record is removed, hence the check. The
        // first match in order of adding wins.
        foreach (var c in _components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // active.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var f = ch.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.destroyed) list.Add(t);
        foreach (var ch in _children) ch.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with the object itself and ignores active state on the way up.
        for (var g = this; g != null; g = g.Parent)
        {
            var c = g.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public GameObject? Find(string path)
    {
        var g = this;
        // Empty parts are dropped, so "Panel//Title" equals "Panel/Title" and an empty path
        // returns this object. Each step takes the first live child of that name and never
        // backtracks: with two "Panel" children, a "Title" under the second alone is not found.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            foreach (var ch in g._children)
                if (ch.name == part && !ch.IsDestroyed) { next = ch; break; }
            if (next == null) return null;
            g = next;
        }
        return g;
    }

    /// <summary>Depth-first search of the subtree for an object by name.</summary>
    public GameObject? FindDeep(string childName)
    {
        foreach (var ch in _children)
        {
            if (ch.name == childName && !ch.IsDestroyed) return ch;
            var f = ch.FindDeep(childName);
            if (f != null) return f;
        }
        return null;
    }

    public string Path => Parent == null ? name : Parent.Path + "/" + name;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Under an inactive parent only this flag changes; it takes effect when the parent becomes
        // active.
        _activeSelf = value;
        RefreshActive();
    }

    void RefreshActive()
    {
        bool now = _activeSelf && (Parent?._activeInHierarchy ?? true) && !IsDestroyed;
        // An unchanged result ends the walk, because descendants depend on this object only
        // through this value.
        if (now == _activeInHierarchy) return;
        var rt = Runtime.Current;
        if (now)
        {
            // Set before the callbacks, so a component added by one is activated by
            // AddComponentInstance and is absent from the copied array, not activated twice. The
            // copies also let callbacks change the lists during the loop.
            _activeInHierarchy = true;
            foreach (var c in _components.ToArray()) if (!c.destroyed) rt.Activate(c);
            foreach (var ch in _children.ToArray()) ch.RefreshActive();
        }
        else
        {
            // Cleared first, as the children read it. They are switched off before this object's
            // own components, the reverse of activation.
            _activeInHierarchy = false;
            foreach (var ch in _children.ToArray()) ch.RefreshActive();
            foreach (var c in _components.ToArray()) if (!c.destroyed) rt.Deactivate(c);
        }
    }

    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent || IsDestroyed) return;
        // Walks up from the new parent; meeting this object would mean a cycle, on which the
        // recursive walks would never end.
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");
        // Must be read before relinking, since the world matrix depends on the old parent.
        var world = worldPositionStays ? transform.localToWorldMatrix : default;
        if (Parent != null) Parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        Parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            if (newParent.Scene != Scene) SetSceneRecursive(newParent.Scene);
        }
        else Scene.AddRoot(this);
        if (worldPositionStays)
        {
            var pm = newParent?.transform.localToWorldMatrix ?? System.Numerics.Matrix4x4.Identity;
            // The new local matrix is the world matrix times the inverse of the parent's: at world
            // x = 12 under an unrotated, unscaled parent at x = 10, local x becomes 2. If the
            // parent's matrix has no inverse (a zero scale) or the result cannot be decomposed,
            // the local values stay as they were.
            if (System.Numerics.Matrix4x4.Invert(pm, out var inv) &&
                System.Numerics.Matrix4x4.Decompose(world * inv, out var s, out var r, out var t))
            {
                transform.localPosition = t;
                transform.localScale = s;
                transform.localRotation = r;
            }
        }
        // The new parent may differ in active state, so the flag is worked out again once the
        // links are final.
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var ch in _children) ch.SetSceneRecursive(scene);
    }

    public int GetSiblingIndex() => Parent != null ? Parent._children.IndexOf(this) : Scene.Roots.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent._children : Scene.Roots;
        // Removing first makes the index count among the remaining siblings: in A, B, C, moving A
        // to 1 gives B, A, C. Too large an index puts the object last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    internal void DestroyComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("a transform is removed with its object");
        if (c.destroyed) return;
        Runtime.Current.QueueDestroy(c);
    }

    internal void RemoveComponentRecord(Component c)
    {
        // The counts drop only if the component was really listed, so a repeated call cannot lower
        // them twice.
        if (!_components.Remove(c)) return;
        if (c is UI.LayoutGroup) layoutGroups--;
        else if (c is UI.CanvasGroup) canvasGroups--;
    }
    internal void RemoveChildRecord(GameObject g) => _children.Remove(g);
    internal void ClearParent() => Parent = null;

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go == null || go.IsDestroyed || go.destroyQueued) return;
        Runtime.Current.QueueDestroy(go);
    }

    /// <summary>Destroys the object and its subtree now.</summary>
    public static void DestroyImmediate(GameObject? go)
    {
        // Does not look at destroyQueued, so an object already waiting for the end of the frame
        // can still be destroyed at once.
        if (go == null || go.IsDestroyed) return;
        Runtime.Current.DestroyNow(go);
    }

    /// <summary>Keeps a root object alive across scene loads (moves it into the persistent scene).</summary>
    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.Scenes.MoveToPersistent(go);

    /// <summary>
    /// Switches off an active subtree, deepest objects first, whatever activeSelf says and without
    /// changing it. An inactive object is skipped with everything below it, as none of that is
    /// active.
    /// </summary>
    internal void MarkInactiveForDestroy()
    {
        if (_activeInHierarchy)
        {
            foreach (var ch in _children.ToArray()) ch.MarkInactiveForDestroy();
            _activeInHierarchy = false;
            foreach (var c in _components.ToArray()) if (!c.destroyed) Runtime.Current.Deactivate(c);
        }
    }

    public override string ToString() => $"GameObject '{name}'";
}
