namespace Quobbin.Platform;

/// <summary>A piece of behaviour or data attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform transform => gameObject.transform;

    public string name => gameObject.name;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal void Attach(GameObject target) => owner = target;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    /// <summary>True when the reference is set and has not been destroyed.</summary>
    public static bool Exists(Component? component) => component is not null && !component.IsDestroyed;

    internal virtual void OnAttachedAwake() => Awake();

    /// <summary>Runs once, the first time the object is active in the hierarchy.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Runs once, when the component is destroyed after having been awoken.</summary>
    protected internal virtual void OnDestroy()
    {
    }
}
