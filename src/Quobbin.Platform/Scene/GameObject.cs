using System.Numerics;

namespace Quobbin.Platform;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a place in the hierarchy and a list
/// of components. A new object is a root object of the current scene and is active.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool activeSelfFlag = true;

    public GameObject(string name = "GameObject", bool ui = false)
    {
        this.name = name;
        Owner = Engine.Current;
        transform = ui ? new RectTransform(this) : new Transform(this);
        Owner.AddRoot(this);
        activeInHierarchy = true;
    }

    /// <summary>Creates the object directly under <paramref name="parent"/>, so that it wakes with it.</summary>
    public GameObject(string name, Transform? parent, bool ui = false)
        : this(name, ui)
    {
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
    }

    public string name { get; set; }

    public string tag { get; set; } = "Untagged";

    public Transform transform { get; }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' is not a user-interface object.");

    public bool activeSelf => activeSelfFlag;

    public bool activeInHierarchy { get; private set; }

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    internal bool KeepAcrossLoads { get; set; }

    internal Canvas? canvas { get; set; }

    internal Engine Owner { get; }

    public bool CompareTag(string other) => tag == other;

    /// <summary>True when the reference is set and has not been destroyed.</summary>
    public static bool Exists(GameObject? obj) => obj is not null && !obj.IsDestroyed;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        if (component is Canvas c)
        {
            canvas = c;
        }

        Owner.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in transform.children)
        {
            if (child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of type T in this object and its children to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }

        foreach (var child in transform.children)
        {
            child.gameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value)
        {
            return;
        }

        activeSelfFlag = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parentActive = transform.parent?.gameObject.activeInHierarchy ?? true;
        var now = activeSelfFlag && parentActive && !IsDestroyed;
        if (now == activeInHierarchy)
        {
            return;
        }

        activeInHierarchy = now;
        if (now)
        {
            Owner.OnActivated(this);
        }
        else
        {
            Owner.OnDeactivated(this);
        }

        for (var i = 0; i < transform.children.Count; i++)
        {
            transform.children[i].gameObject.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Creates a copy of <paramref name="template"/>, placed under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(Prefab template, Transform? parent = null, bool worldPositionStays = false)
        => template.Instantiate(parent, worldPositionStays);

    public static GameObject Instantiate(Prefab template, Vector3 position, Transform? parent = null)
    {
        var obj = template.Instantiate(parent, false);
        obj.transform.position = position;
        return obj;
    }

    /// <summary>Destroys the object with its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is not null && !obj.IsDestroyed)
        {
            obj.Owner.QueueDestroy(obj);
        }
    }

    /// <summary>Destroys the object with its children at once.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is not null && !obj.IsDestroyed)
        {
            obj.Owner.DestroyNow(obj);
        }
    }

    public static void Destroy(Component? component)
    {
        if (component is not null && !component.IsDestroyed)
        {
            component.gameObject.Owner.DestroyComponent(component);
        }
    }

    /// <summary>Keeps a root object (and its children) alive when another scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.transform.parent is not null)
        {
            root = root.transform.parent.gameObject;
        }

        root.KeepAcrossLoads = true;
    }

    /// <summary>Finds an active object by name anywhere in the scene.</summary>
    public static GameObject? Find(string objectName) => Engine.Current.FindByName(objectName);

    public override string ToString() => name;
}
