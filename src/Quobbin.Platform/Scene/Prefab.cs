namespace Quobbin.Platform;

/// <summary>
/// A template object: a name and the code that builds one copy of it. Copies are built inactive,
/// so that every component is in place before any of them wakes up, and then activated.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> build;

    public Prefab(string name, Action<GameObject> build, bool ui = false, bool active = true)
    {
        this.name = name;
        this.build = build;
        IsUi = ui;
        Active = active;
    }

    public string name { get; }

    public bool IsUi { get; }

    public bool Active { get; }

    internal GameObject Instantiate(Transform? parent, bool worldPositionStays)
    {
        var obj = new GameObject(name + "(Clone)", IsUi);
        obj.SetActive(false);
        build(obj);
        if (parent is not null)
        {
            obj.transform.SetParent(parent, worldPositionStays);
        }

        obj.SetActive(Active);
        return obj;
    }
}
