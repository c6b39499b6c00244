/*
 * Holds a scene object's components and keeps its active state and scene in step with the
 * transform tree. The flag activeSelf is the object's own setting; ActiveInHierarchy is derived
 * from it and the parent, and a change is passed down the tree and reported to Lifecycle, which
 * runs the component callbacks. OnParentChanged brings root lists, scene and active state up to
 * date after a move. Destruction runs from the leaves up and takes effect at once, after which
 * lookups skip the dead components.
 */
namespace Brawnfield.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, parent and children, and the components attached to it.
/// Once destroyed it reads as empty: <see cref="Exists"/> is false and every liveness test treats it as missing.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    /// <summary>Creates an object in the engine's current scene (the one being built, else the active one).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(Engine.Current, name, parent) { }

    /// <summary>
    /// Enters the scene as an active root first and is parented afterwards, since OnParentChanged
    /// takes an object with no old parent out of the root list. A parent's scene wins over the
    /// engine's scene for new objects.
    /// </summary>
    public GameObject(Engine engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Id = engine.NextObjectId();
        Scene = parent?.GameObject.Scene ?? engine.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
        if (parent != null) Transform.SetParent(parent, false);
    }

    public Engine Engine { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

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

    /// <summary>
    /// Attach comes first because Lifecycle reads the component's GameObject. On an active object
    /// Activate may run Awake and OnEnable before AddComponent returns; while a scene or template
    /// is being assembled, they wait for Resume.
    /// </summary>
    private void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Attach(this);
        components.Add(c);
        Engine.Lifecycle.Register(c);
        if (ActiveInHierarchy) Engine.Lifecycle.Activate(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// On false, component is null although its type does not say so.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets the child search gather a whole tree into one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Depth first, the object itself before its children. Without includeInactive, a hidden object
    /// ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at the object itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Shows or hides the object; hiding stops the routines of its behaviours and raises OnDisable.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// The old root entry goes first, while Scene still names the old scene. The active state is
    /// then derived again: an object with activeSelf true moved under a hidden parent gets
    /// OnDisable on its live components.
    /// </summary>
    internal void OnParentChanged(Transform? oldParent)
    {
        if (oldParent == null) Scene.RemoveRoot(this);
        var parent = Transform.Parent;
        if (parent == null) Scene.AddRoot(this);
        else if (parent.GameObject.Scene != Scene) SetSceneRecursive(parent.GameObject.Scene);
        RefreshActiveInHierarchy();
    }

    internal void MoveToScene(Scene target)
    {
        if (Transform.Parent == null) Scene.RemoveRoot(this);
        SetSceneRecursive(target);
        if (Transform.Parent == null) target.AddRoot(this);
    }

    private void SetSceneRecursive(Scene target)
    {
        Scene = target;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(target);
    }

    /// <summary>
    /// An unchanged result ends the walk, as nothing below depends on anything else that changed.
    /// Showing a parent leaves a child with activeSelf false hidden.
    /// </summary>
    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        // Set before the callbacks because Lifecycle tests it: Activate returns early while it is
        // false, and Deactivate stops routines only once it is false.
        ActiveInHierarchy = now;
        if (components.Count > 0)
        {
            // Copy: a callback may add or remove components.
            foreach (var c in components.ToArray())
                if (now) Engine.Lifecycle.Activate(c); else Engine.Lifecycle.Deactivate(c);
        }
        // Copied because callbacks may reparent or destroy children; those destroyed meanwhile are
        // skipped.
        foreach (var child in Transform.Children.ToArray())
            if (!child.GameObject.IsDestroyed) child.GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Destroys the object, its children, components, routines and pending delayed calls, at once.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.DestroyTree(detach: true);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        var owner = component.GameObject;
        // Runs OnDisable and OnDestroy while the component is still listed, so GetComponent can
        // find it from those callbacks.
        owner.Engine.Lifecycle.Destroy(component);
        owner.components.Remove(component);
    }

    /// <summary>
    /// Children go before their parent, and the object's own component callbacks run while
    /// IsDestroyed is still false. Detach is true only for the top object; descendants stay linked
    /// inside the dead tree.
    /// </summary>
    private void DestroyTree(bool detach)
    {
        // A callback may already have destroyed an object held in the caller's copy.
        if (IsDestroyed) return;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyTree(detach: false);
        foreach (var c in components.ToArray()) Engine.Lifecycle.Destroy(c);
        IsDestroyed = true;
        ActiveInHierarchy = false;
        if (detach)
        {
            Transform.DetachFromParentForDestroy();
            Scene.RemoveRoot(this);
        }
        Engine.Lifecycle.ObjectDestroyed(this);
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Climbs to the root so the whole tree moves, even when obj is a child.
        var root = obj;
        while (root.Transform.Parent != null) root = root.Transform.Parent.GameObject;
        root.MoveToScene(root.Engine.Scenes.SurvivorScene);
    }

    /// <summary>Creates a copy of a template from the resource store.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Create(parent);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var obj = template.Create(parent, position, rotation);
        return obj;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>
/// As extension methods these accept a null receiver. The component test needs only the component's
/// own flag, since DestroyTree destroys components before it marks their object.
/// </summary>
public static class ObjectExtensions
{
    /// <summary>Liveness test that treats a null reference and a destroyed object alike.</summary>
    public static bool Exists(this GameObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>Liveness test for a component: it and its object are alive.</summary>
    public static bool Exists(this Component? component) => component != null && !component.IsDestroyed;

    /// <summary>Liveness test for a transform's object.</summary>
    public static bool Exists(this Transform? transform) => transform != null && !transform.GameObject.IsDestroyed;
}
