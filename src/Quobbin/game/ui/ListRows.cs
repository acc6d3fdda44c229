using System.Numerics;
using Quobbin.Platform;

namespace Quobbin.Game.UI;

/// <summary>Rows of a scrolled list, one under the other from the top of its content.</summary>
public static class ListRows
{
    /// <summary>A new row from <paramref name="template"/> at place <paramref name="index"/> (from 0) of <paramref name="list"/>.</summary>
    public static T Add<T>(Prefab template, RectTransform list, int index, float step) where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = GameObject.Instantiate(template, list);
        obj.rectTransform.anchoredPosition = new Vector2(0f, index * step);
        return obj.GetComponent<T>() ?? throw new InvalidOperationException($"The row template '{template}' has no {typeof(T).Name}.");
    }
}
