using Quobbin.Platform;

namespace Quobbin.Core;

/// <summary>
/// Hands out copies of a template and takes them back, so that play creates no objects once
/// the pool has grown to its largest number of simultaneous users. Copies are children of the
/// pool's object. The pool never shrinks and never destroys copies.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    private readonly List<PooledObject> resetBuffer = new();

    public Prefab? template;

    public int initialSize;

    public readonly Stack<GameObject> instances = new();

    /// <summary>Copies made so far, for tests and benchmarks that check the pool stops growing.</summary>
    public int createdCount { get; private set; }

    protected override void Start() => Prewarm(initialSize);

    /// <summary>Grows the pool to at least <paramref name="count"/> copies, made idle now so that play does not make them.</summary>
    public void Prewarm(int count)
    {
        for (var i = createdCount; i < count; i++)
        {
            var obj = CreateInstance();
            obj.SetActive(false);
            MarkIdle(obj, true);
            instances.Push(obj);
        }
    }

    /// <summary>Makes a new, active copy of the template under the pool's object.</summary>
    public GameObject CreateInstance()
    {
        var source = template ?? throw new InvalidOperationException($"Pool '{name}' has no template.");
        var obj = GameObject.Instantiate(source, transform, worldPositionStays: false);
        var pooled = obj.GetComponent<PooledObject>() ?? obj.AddComponent<PooledObject>();
        pooled.pool = this;
        createdCount++;
        return obj;
    }

    /// <summary>An idle copy (or a new one), switched off and on so that its enable steps run.</summary>
    public GameObject GetObject()
    {
        var obj = instances.Count == 0 ? CreateInstance() : instances.Pop();
        MarkIdle(obj, false);
        obj.SetActive(false);
        obj.SetActive(true);
        return obj;
    }

    /// <summary>Takes a copy back. A copy that is already idle is left alone, so it can never be handed out twice.</summary>
    public void ReturnObject(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<PooledObject>() is { idle: true })
        {
            return;
        }

        obj.SetActive(false);
        MarkIdle(obj, true);
        instances.Push(obj);
    }

    /// <summary>Takes back every copy that is handed out.</summary>
    public void Reset()
    {
        resetBuffer.Clear();
        gameObject.GetComponentsInChildren(resetBuffer);
        foreach (var pooled in resetBuffer)
        {
            if (pooled.gameObject.activeSelf)
            {
                ReturnObject(pooled.gameObject);
            }
        }

        resetBuffer.Clear();
    }

    private static void MarkIdle(GameObject obj, bool idle)
    {
        if (obj.GetComponent<PooledObject>() is { } pooled)
        {
            pooled.idle = idle;
        }
    }
}

/// <summary>Added to every copy a pool makes: the pool to return it to.</summary>
public sealed class PooledObject : Component
{
    public ObjectPool? pool;

    /// <summary>True while the copy sits on its pool's stack.</summary>
    public bool idle;

    /// <summary>Returns the copy to the pool that made it.</summary>
    public void Return() => pool?.ReturnObject(gameObject);
}

/// <summary>Returns its object to its pool after <see cref="time"/> seconds of being enabled.</summary>
public sealed class AutoKillPooled : Behaviour
{
    public float time = 2.0f;

    public PooledObject? pooledObject;

    public float accTime;

    protected override void Start() => pooledObject = GetComponent<PooledObject>();

    protected override void OnEnable() => accTime = 0f;

    /// <summary>The moment the object goes back to its pool (and off the screen).</summary>
    protected override double SecondsUntilRedraw => Math.Max(0f, time - accTime);

    protected override void Update()
    {
        accTime += Time.deltaTime;
        if (accTime >= time)
        {
            pooledObject?.pool?.ReturnObject(gameObject);
        }
    }
}
